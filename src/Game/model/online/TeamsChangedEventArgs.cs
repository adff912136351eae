namespace Vantora.GameModel;

/// <summary>A team of an online game was set.</summary>
public sealed class TeamsChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TeamsChangedEventArgs(TeamOnline teamLeft, TeamOnline teamRight)
    {
        TeamLeft = teamLeft;
        TeamRight = teamRight;
    }

    /// <summary>The game's left team, after the change.</summary>
    public TeamOnline TeamLeft { get; }

    /// <summary>The game's right team, after the change.</summary>
    public TeamOnline TeamRight { get; }
}
