namespace Vantora.GameModel;

/// <summary>A game of one side against another; it adds nothing to <see cref="IGame"/>.</summary>
public interface VersusGame : IGame
{
}
