using System.Net;
using System.Net.Sockets;
using Plinth.Rooms;
using Plinth.Rooms.Server;

namespace HalvaneApp;

/// <summary>The room service as this app sees it: a service address given, or a node run inside the app.</summary>
internal static class RoomsHosting
{
    private static RoomServer? s_node;
    private static int s_port = RoomServerOptions.DEFAULT_PORT;

    /// <summary>Points the screen at --rooms, starts the node for --host-rooms, and lets the Online mode start one when none is set.</summary>
    public static void Prepare(AppOptions options)
    {
        s_port = options.RoomsPort;
        RoomService.AddressOverride = options.RoomsAddress;
        RoomService.EmbeddedNode = () => Start(quiet: true)?.LocalUri ?? throw new InvalidOperationException("the room service could not start");
        if (options.HostRooms && Start(quiet: false) is { } node)
        {
            RoomService.UseEmbedded(node.LocalUri);
            Console.WriteLine($"halvane: room service at ws://{Dns.GetHostName()}:{node.Port} on every interface (this screen: {node.LocalUri})");
        }
    }

    private static RoomServer? Start(bool quiet)
    {
        if (s_node is not null) return s_node;
        try
        {
            s_node = RoomServer.StartAsync(new RoomServerOptions
            {
                Port = s_port,
                Region = RoomService.Settings.Region,
                LogLevel = quiet ? Microsoft.Extensions.Logging.LogLevel.Warning : Microsoft.Extensions.Logging.LogLevel.Information,
            }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            Console.Error.WriteLine($"halvane: the room service could not start on port {s_port} ({e.Message}); try another --rooms-port");
        }
        return s_node;
    }

    /// <summary>Stops the node inside the app, if one runs.</summary>
    public static void Stop()
    {
        var node = s_node;
        s_node = null;
        node?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
    }
}
