namespace Vantora.GameLogic;

/// <summary>The events views follow to learn that the root model is ready.</summary>
public interface IGameLogicEvents
{
    event EventHandler<ModelReadyEventArgs>? ModelReady;
}
