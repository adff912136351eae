namespace Vantora.GameLogic.Networking;

/// <summary>
/// The room service's round trip, as the Online view shows it: the session plugs its connection in while one is open.
/// Main thread only.
/// </summary>
public static class NetworkPing
{
    /// <summary>The current round trip to the room service, in whole milliseconds; none while not connected.</summary>
    public static Func<int>? Source { get; set; }

    /// <summary>Back to a fresh process: no connection.</summary>
    internal static void Reset() => Source = null;
}
