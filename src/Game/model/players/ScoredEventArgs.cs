namespace Vantora.GameModel;

/// <summary>A player earned points.</summary>
public sealed class ScoredEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public ScoredEventArgs(int score, bool isPerfectScore, bool wasTotem)
    {
        Score = score;
        IsPerfectScore = isPerfectScore;
        WasTotem = wasTotem;
    }

    /// <summary>Points just earned.</summary>
    public int Score { get; set; }

    /// <summary>The landing was perfect.</summary>
    public bool IsPerfectScore { get; set; }

    /// <summary>Totem flag of the landing.</summary>
    public bool WasTotem { get; set; }
}
