using System.ComponentModel;

namespace Vantora.GameModel;

/// <summary>A round of any mode: one tower-building contest that ends when a tower falls.</summary>
public interface IRound : INotifyPropertyChanged
{
    /// <summary>The round started.</summary>
    event EventHandler? Started;

    /// <summary>The round is over.</summary>
    event EventHandler? Ended;

    /// <summary>The round was abandoned.</summary>
    event EventHandler<RoundCancelledEventArgs>? Cancelled;

    /// <summary>1 for the first round of a game, then 2, 3…</summary>
    int Number { get; }

    /// <summary>Height reached in this round, in world units.</summary>
    float HeightLevel { get; }

    /// <summary>Where the round is in its life.</summary>
    RoundState State { get; }

    /// <summary>Starts the round.</summary>
    void Start(float cooldown = 0);

    /// <summary>Called once per frame with the frame time in seconds.</summary>
    void Update(float deltaTime);

    /// <summary>A player joins the round.</summary>
    void AddPlayer(Player player);

    /// <summary>A player leaves the round.</summary>
    void RemovePlayer(Player player);

    /// <summary>The round's towers.</summary>
    IReadOnlyList<Tower> GetTowers();
}
