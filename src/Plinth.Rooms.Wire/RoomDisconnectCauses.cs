namespace Plinth.Rooms;

/// <summary>The text of each <see cref="RoomDisconnectCause"/>, as logged and shown.</summary>
public static class RoomDisconnectCauses
{
    /// <summary>The cause's own text, e.g. "limit reached" or "server lost".</summary>
    public static string ToText(this RoomDisconnectCause cause) => cause switch
    {
        RoomDisconnectCause.None => "none",
        RoomDisconnectCause.ClientDisconnect => "client disconnect",
        RoomDisconnectCause.LimitReached => "limit reached",
        RoomDisconnectCause.ServerLost => "server lost",
        RoomDisconnectCause.ConnectTimeout => "connect timeout",
        RoomDisconnectCause.ConnectFailed => "connect failed",
        RoomDisconnectCause.TimedOut => "timed out",
        RoomDisconnectCause.Kicked => "kicked",
        RoomDisconnectCause.Refused => "refused",
        _ => "unknown",
    };
}
