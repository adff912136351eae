namespace Plinth.Rooms;

/// <summary>How a screen reaches the room service and what it says about itself.</summary>
public sealed class RoomClientOptions
{
    /// <summary>The service address, e.g. "ws://127.0.0.1:7780" ("/rooms" is added when the path is empty).</summary>
    public required Uri ServiceUri { get; init; }

    /// <summary>The application id: only screens of one application meet.</summary>
    public required string AppId { get; init; }

    /// <summary>The game version: only screens of one version are matched.</summary>
    public string GameVersion { get; init; } = "1";

    /// <summary>The user id published to the room when it publishes user ids.</summary>
    public string UserId { get; init; } = "";

    /// <summary>Seconds to make the connection before it is reported as <see cref="RoomDisconnectCause.ConnectTimeout"/>.</summary>
    public double ConnectTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds without a word from the service before the connection counts as lost.</summary>
    public double ServerSilenceSeconds { get; init; } = 10;

    /// <summary>The address with the service's path.</summary>
    internal Uri Endpoint => ServiceUri.AbsolutePath is "" or "/" ? new Uri(ServiceUri, "/rooms") : ServiceUri;
}
