namespace Vantora.GameLogic;

/// <summary>The NoMercy view's start, reached from a phone once the teams are made.</summary>
public interface INoMercyStart
{
    /// <summary>Starts the NoMercy round with the teams as they are.</summary>
    void StartGame();
}
