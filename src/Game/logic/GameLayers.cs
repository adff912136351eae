namespace Vantora.GameLogic;

/// <summary>Physics layer names of the scene (given to the engine at start-up, see <c>EngineSettings</c>).</summary>
public static class GameLayers
{
    /// <summary>Everything that is not a waiting block.</summary>
    public const string DEFAULT = "Default";

    /// <summary>The block hanging from the rope before it is dropped.</summary>
    public const string WAITING_BLOCK = "Waiting block";
}
