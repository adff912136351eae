using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// What the players may ask for between rounds, the same whether a phone or the screen asks: the next round once the
/// current one is over, the way back to the menu from a match that ended, leaving a game while there is one.
/// </summary>
public static class RoundFlow
{
    /// <summary>What a request for the next round leads to.</summary>
    public enum NextStep
    {
        /// <summary>No game, or its round is still being played: the request is refused.</summary>
        Refused,

        /// <summary>The next round of the current game.</summary>
        NextRound,

        /// <summary>An online match that is over: there is no game any more to take a next round from, so back to the menu.</summary>
        LeaveEndedMatch,
    }

    /// <summary>Where "next" leads, for the root model <paramref name="model"/> and the game last followed, <paramref name="followed"/>.</summary>
    public static NextStep Next(Halvane? model, IGame? followed)
    {
        if (model?.CurrentGame == null && followed is GameOnline { State: GameState.Ended or GameState.Cancelled }) return NextStep.LeaveEndedMatch;
        if (model?.CurrentGame is not { } game || game.CurrentRound is { State: RoundState.Created or RoundState.Started }) return NextStep.Refused;
        return NextStep.NextRound;
    }

    /// <summary>Whether there is a game to leave.</summary>
    public static bool MayLeave(Halvane? model) => model?.CurrentGame != null;
}
