using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// How the phone protocol tells online games and rounds apart and whether an online search may still be left. Online
/// play sets these when it is present; without it no game is online.
/// </summary>
public static class OnlinePlay
{
    /// <summary>True for a game played against another screen.</summary>
    public static Func<IGame, bool> IsOnlineGame { get; set; } = static _ => false;

    /// <summary>True for a round played against another screen.</summary>
    public static Func<IRound, bool> IsOnlineRound { get; set; } = static _ => false;

    /// <summary>True while the players may still leave the search for an opponent.</summary>
    public static Func<IGame, bool> IsCancellable { get; set; } = static _ => false;

    /// <summary>
    /// True while <paramref name="game"/> is a match against another screen: pausing this screen alone would freeze one
    /// tower while the other builds on, so the hub's pause is not taken.
    /// </summary>
    public static Func<IGame, bool> IsAgainstHuman { get; set; } = static _ => false;

    /// <summary>Back to a fresh process: nothing is online until the online subsystem says so.</summary>
    internal static void Reset()
    {
        IsOnlineGame = static _ => false;
        IsOnlineRound = static _ => false;
        IsCancellable = static _ => false;
        IsAgainstHuman = static _ => false;
    }
}
