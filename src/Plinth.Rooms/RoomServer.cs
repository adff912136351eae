using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;
using Orleans.Configuration;

namespace Plinth.Rooms.Server;

/// <summary>
/// One node of the room service: a WebSocket gateway at "/rooms" in front of an Orleans silo in the same process. Alone
/// it clusters with itself on loopback; with <see cref="RoomServerOptions.ClusterRedis"/> it joins the nodes that share that
/// membership table. Start with <see cref="StartAsync"/>, stop with <see cref="DisposeAsync"/>.
/// </summary>
public sealed class RoomServer : IAsyncDisposable
{
    /// <summary>Path of the WebSocket endpoint.</summary>
    public const string PATH = "/rooms";

    private const string SERVICE_ID = "halvane-rooms";

    private readonly WebApplication _app;
    private int _disposed;

    private RoomServer(WebApplication app, int port, NodeState node)
    {
        _app = app;
        Port = port;
        Node = node;
    }

    /// <summary>The WebSocket port the node listens on.</summary>
    public int Port { get; }

    /// <summary>This node's counts and clock.</summary>
    public NodeState Node { get; }

    /// <summary>The address a screen on this machine connects to.</summary>
    public Uri LocalUri => new($"ws://127.0.0.1:{Port}{PATH}");

    /// <summary>Starts a node; throws when a port is taken or the cluster cannot be reached.</summary>
    public static async Task<RoomServer> StartAsync(RoomServerOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.LogLevel);
        var quietest = (MsLogLevel)Math.Max((int)options.LogLevel, (int)MsLogLevel.Warning);
        builder.Logging.AddFilter("Orleans", quietest);
        builder.Logging.AddFilter("Microsoft", quietest);
        builder.Logging.AddFilter("Orleans.Runtime.Silo", MsLogLevel.Error); // start-up notes about the GC mode
        builder.Logging.AddFilter("Polly", quietest);
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.BindAddress, options.Port));
        var node = new NodeState(options);
        builder.Services.AddSingleton(node);
        builder.Services.AddSingleton(options);
        builder.Services.AddHostedService<PresenceReporter>();
        builder.Services.AddHostedService<ConnectionWatch>();
        if (options.ClusterRedis is not null)
        {
            builder.Services.AddHostedService<ClusterTableGuard>();
            // The silo retries the table every few seconds and says so each time: the guard says it once a minute instead.
            builder.Logging.AddFilter("Orleans.Runtime.MembershipService.MembershipTableManager", MsLogLevel.Error);
            builder.Logging.AddFilter("Orleans.Runtime.MembershipService.MembershipAgent", MsLogLevel.Error);
        }
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.UseOrleans(silo => ConfigureSilo(silo, options));

        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(5) });
        var grains = app.Services.GetRequiredService<IGrainFactory>();
        var connectionLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Plinth.Rooms.Gateway");
        long connections = 0;
        app.Map(PATH, async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            long number = Interlocked.Increment(ref connections);
            string id = $"#{number} {context.Connection.RemoteIpAddress}:{context.Connection.RemotePort}";
            await new RoomConnection(socket, grains, node, options, connectionLog, number, id).RunAsync(context.RequestAborted);
        });
        app.MapGet("/status", () => Results.Text(new System.Text.Json.Nodes.JsonObject
        {
            ["node"] = node.Name,
            ["region"] = node.Region,
            ["connections"] = node.Connections,
            ["players"] = node.ClusterConnections,
            ["rooms"] = node.Rooms,
        }.ToJsonString(), "application/json"));

        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RoomServer(app, new Uri(address).Port, node);
    }

    private static void ConfigureSilo(ISiloBuilder silo, RoomServerOptions options)
    {
        int siloPort = options.SiloPort != 0 ? options.SiloPort : FreePort();
        if (options.ClusterRedis is null)
        {
            // One node alone: its own membership, on loopback; a cluster id of its own so two nodes in one process stay apart.
            silo.UseLocalhostClustering(siloPort, options.GatewayPort, serviceId: SERVICE_ID, clusterId: "solo-" + Guid.NewGuid().ToString("N"));
        }
        else
        {
            silo.UseRedisClustering(options.ClusterRedis);
            silo.Configure<ClusterOptions>(o => { o.ServiceId = SERVICE_ID; o.ClusterId = SERVICE_ID; });
            silo.ConfigureEndpoints(options.AdvertisedAddress ?? IPAddress.Loopback, siloPort, options.GatewayPort, listenOnAnyHostAddress: true);
        }
        // The default directory deactivates every grain whose registration a dead node held, whatever node the grain
        // lives on: losing any node would close about a node's share of the rooms on the survivors too. The distributed
        // directory rebuilds a lost partition from the activations the survivors still hold, so only the dead node's
        // rooms are lost.
        // Still marked for evaluation in this Orleans; the cluster tests lose a node with rooms on the others to hold it to that.
#pragma warning disable ORLEANSEXP003
        silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        // After a node crashes, the directory would hold back new registrations in the range it owned for half a
        // minute, in case the node still runs somewhere: no new match could start for a share of the room ids all that
        // time. A node declared dead stops itself as soon as it reads the table (every 2 s), and a room keeps nothing
        // worth guarding, so the survivors take new rooms at once.
        silo.Configure<GrainDirectoryOptions>(o => o.RangeLeaseDuration = TimeSpan.Zero);
        // A game cannot wait half a minute for a lost node: probe often, declare it dead after two missed probes.
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(1);
            o.NumMissedProbesLimit = 2;
            o.NumVotesForDeathDeclaration = 1;
            o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
            o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
        });
        silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
        // Every frame between members on different nodes crosses a silo link: more than one keeps a busy link from queueing.
        silo.Configure<ConnectionOptions>(o => o.ConnectionsPerEndpoint = Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
    }

    /// <summary>A TCP port that was free a moment ago on loopback.</summary>
    internal static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Stops the node: its screens see the connection close.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try { await _app.StopAsync(); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync();
    }

    /// <summary>Runs until the process is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>Completes when the process is told to stop (Ctrl+C, SIGTERM); the node itself is still running.</summary>
    public Task WaitForStopSignalAsync()
    {
        var stopping = _app.Lifetime.ApplicationStopping;
        var signalled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        stopping.Register(() => signalled.TrySetResult());
        return signalled.Task;
    }

    /// <summary>
    /// Stops the node within <paramref name="limit"/>: false when it did not (the silo may wait on a cluster table out of
    /// reach to say goodbye), and the caller ends the process anyway.
    /// </summary>
    public async Task<bool> StopWithinAsync(TimeSpan limit)
    {
        var stop = DisposeAsync().AsTask();
        return await Task.WhenAny(stop, Task.Delay(limit)) == stop;
    }
}
