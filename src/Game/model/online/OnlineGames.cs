namespace Vantora.GameModel;

/// <summary>What the phones and the pause ask of a game or round played against another screen (or the computer in its place).</summary>
public static class OnlineGames
{
    /// <summary>True for a game played against another screen.</summary>
    public static bool IsOnline(IGame? game) => game is INetworkedGame;

    /// <summary>True for a round played against another screen.</summary>
    public static bool IsOnline(IRound? round) => round is RoundOnline;

    /// <summary>True while the players may still leave the search for an opponent.</summary>
    public static bool IsCancellable(IGame? game) => game is INetworkedGame { Status.IsCancellable: true };

    /// <summary>
    /// True while <paramref name="game"/> is a match against another screen: pausing this screen alone would freeze one
    /// tower while the other builds on, so the hub's pause is not taken.
    /// </summary>
    public static bool IsAgainstHuman(IGame? game) =>
        game is INetworkedGame { IsImpostor: false, State: not GameState.Ended and not GameState.Cancelled };
}
