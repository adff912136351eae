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
        RoomService.EmbeddedNode = () => StartForThisScreen()?.LocalUri ?? throw new InvalidOperationException("the room service could not start");
        if (options.HostRooms && Start(forThisScreenOnly: false) is { } node)
        {
            RoomService.UseEmbedded(node.LocalUri);
            Console.WriteLine($"halvane: room service at ws://{Dns.GetHostName()}:{node.Port} on every interface (this screen: {node.LocalUri})");
        }
    }

    // Online chosen with no service set: a node for this screen alone, which nobody else on the network can reach.
    private static RoomServer? StartForThisScreen()
    {
        if (s_node is not null) return s_node;
        var node = Start(forThisScreenOnly: true);
        if (node is not null)
            Console.WriteLine($"halvane: room service for this screen only at {node.LocalUri} (--host-rooms serves other screens on the network)");
        return node;
    }

    private static RoomServer? Start(bool forThisScreenOnly)
    {
        if (s_node is not null) return s_node;
        try
        {
            s_node = RoomServer.StartAsync(new RoomServerOptions
            {
                Port = s_port,
                BindAddress = forThisScreenOnly ? IPAddress.Loopback : IPAddress.Any,
                Region = RoomService.Settings.Region,
                LogLevel = forThisScreenOnly ? Microsoft.Extensions.Logging.LogLevel.Warning : Microsoft.Extensions.Logging.LogLevel.Information,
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
