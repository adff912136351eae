namespace Plinth.Rooms;

/// <summary>
/// Where this screen's room service is. A service address given on the command line wins, then the settings file's; with
/// neither, the node inside the app is started on first use (the app sets <see cref="EmbeddedNode"/>). Main thread.
/// </summary>
public static class RoomService
{
    private static RoomSettings? s_settings;
    private static Uri? s_embedded;

    /// <summary>The screen's settings, read from the data folder on first use.</summary>
    public static RoomSettings Settings
    {
        get => s_settings ??= RoomSettings.Load();
        set => s_settings = value;
    }

    /// <summary>An address that overrides the settings (the app's --rooms option).</summary>
    public static Uri? AddressOverride { get; set; }

    /// <summary>Starts the node inside this app and returns its address; set by the app that can host one.</summary>
    public static Func<Uri>? EmbeddedNode { get; set; }

    /// <summary>The address to connect to, starting the embedded node when nothing else is configured; null when there is none.</summary>
    public static Uri? ResolveAddress()
    {
        if (AddressOverride is { } address) return address;
        if (Uri.TryCreate(Settings.ServiceAddress, UriKind.Absolute, out var configured) && configured.Scheme is "ws" or "wss") return configured;
        if (s_embedded is null && EmbeddedNode is { } start) s_embedded = start();
        return s_embedded;
    }

    /// <summary>
    /// A client for the resolved service, matched within the settings' application id or else <paramref name="appId"/>
    /// (the game's own); null when there is no service.
    /// </summary>
    public static RoomClient? CreateClient(string appId, string gameVersion, string userId = "")
    {
        var address = ResolveAddress();
        return address is null ? null : new RoomClient(new RoomClientOptions
        {
            ServiceUri = address,
            AppId = Settings.AppId.Length > 0 ? Settings.AppId : appId,
            GameVersion = gameVersion,
            UserId = userId,
        });
    }

    /// <summary>Records the address of a node this app already runs (--host-rooms).</summary>
    public static void UseEmbedded(Uri address) => s_embedded = address;
}
