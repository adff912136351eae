namespace Vantora.GameLogic.Networking;

/// <summary>Keys of the properties each screen sets on itself in a room (bool values).</summary>
public static class PlayerProps
{
    /// <summary>The screen reloaded its scene for the next round and waits for the game controller.</summary>
    public const string LOADED = "Loaded";

    /// <summary>The screen's own tower exists and was announced: the round may start.</summary>
    public const string READY = "Ready";
}
