namespace Vantora.GameModel;

/// <summary>The matchmaking status changed.</summary>
public sealed class NetworkStatusChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public NetworkStatusChangedEventArgs(GameOnlineStatus status) => Status = status;

    /// <summary>The new status.</summary>
    public GameOnlineStatus Status { get; }
}
