using System.ComponentModel;

namespace Vantora.GameModel;

/// <summary>A game of any mode: a sequence of rounds played by the same players.</summary>
public interface IGame : INotifyPropertyChanged
{
    /// <summary>The game's first round started.</summary>
    event EventHandler? Started;

    /// <summary>The game ended.</summary>
    event EventHandler? Ended;

    /// <summary>The game was cancelled.</summary>
    event EventHandler? Cancelled;

    /// <summary>A new round exists.</summary>
    event EventHandler<RoundCreatedEventArgs>? RoundCreated;

    /// <summary>Where the game is in its life.</summary>
    GameState State { get; }

    /// <summary>The game's players.</summary>
    IReadOnlyList<Player> Players { get; }

    /// <summary>The round created or under way, or none.</summary>
    IRound? CurrentRound { get; }

    /// <summary>Every round, in order of creation.</summary>
    IReadOnlyList<IRound> Rounds { get; }

    /// <summary>Creates the next round (or returns the one not started yet); none while a round is under way.</summary>
    IRound? CreateRound();

    /// <summary>Starts the current round (creating it if needed) and returns it.</summary>
    IRound Start(float cooldown = 0);

    /// <summary>Ends the game.</summary>
    void End();

    /// <summary>Cancels the game.</summary>
    void Cancel();

    /// <summary>A player joins the game (and its current round).</summary>
    void AddPlayer(Player player);

    /// <summary>A player leaves the game (and its current round).</summary>
    void RemovePlayer(Player player);
}
