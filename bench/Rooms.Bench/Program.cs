using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Plinth.Rooms;
using Plinth.Rooms.Server;
using RoomsBench;

// dotnet run -c Release --project bench/Rooms.Bench -- latency
// dotnet run -c Release --project bench/Rooms.Bench -- load [ROOMS...]     (nodes run as their own processes; needs redis-server for two)
// dotnet run -c Release --project bench/Rooms.Bench -- load-one [ROOMS...] (one node only)
//   either with --against DIR[,DIR...]: the same loads on nodes of other builds too (e.g. main's bin folder), side by side
//   and with --node-cpus LIST[/LIST]: the nodes under taskset on those cores, the second list for a pair's second node
//   (run the bench itself under taskset on others), and --seconds N to measure each load for N seconds (10)
string mode = args.Length > 0 ? args[0] : "latency";
if (mode == "latency") await Latency.RunAsync();
else if (mode is "load" or "load-one")
{
    // --against DIR[,DIR...] also runs, in the same run and beside the others, a node from another build (DIR holds its Plinth.Rooms.dll).
    // --node-cpus LIST runs every node (and the bare relay) under taskset on those cores; start the bench itself under
    // taskset on others so the load client and the server never share a core.
    string? Option(string name)
    {
        int at = Array.IndexOf(args, name);
        return at > 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
    string? otherBuild = Option("--against");
    Proc.NodeCpus = Option("--node-cpus");
    if (Option("--seconds") is { } seconds) Load.MeasureSeconds = double.Parse(seconds, CultureInfo.InvariantCulture);
    // Room counts are the arguments that are neither an option nor an option's value (args[i] is the one before a).
    var numbers = args.Skip(1).Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && !args[i].StartsWith("--", StringComparison.Ordinal)).ToArray();
    int[] sizes = numbers.Length > 0 ? numbers.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [500, 2000, 5000];
    // A load that could not send what it asked for fails the run: its figures describe a lighter load than its label.
    if (!await Load.RunAsync(sizes, twoNodes: mode == "load", otherBuild)) return 1;
}
else if (mode == "relay-server")
{
    // The load test's baseline, run as its own process like a node.
    var relay = await BareRelay.StartAsync(int.Parse(args[Array.IndexOf(args, "--port") + 1], CultureInfo.InvariantCulture));
    await relay.App.WaitForShutdownAsync();
}
else
{
    Console.Error.WriteLine("usage: Rooms.Bench latency | load [ROOMS...] | load-one [ROOMS...] | relay-server --port P");
    return 2;
}
return 0;

internal static class Latency
{
    private const int WARMUP = 1000;
    private const int SAMPLES = 10000;

    public static async Task RunAsync()
    {
        await using var node = await RoomServer.StartAsync(new RoomServerOptions
        {
            Port = 0, BindAddress = IPAddress.Loopback, LogLevel = LogLevel.Warning,
        });
        var relay = await BareRelay.StartAsync();
        // Alternate the two so both see the same machine state.
        // Two clustered nodes in their own processes, each screen on its own gateway: every call crosses a silo link.
        var (store, nodeA, nodeB) = StartPair();
        var room = new List<double>();
        var cross = new List<double>();
        var bare = new List<double>();
        try
        {
            for (int round = 0; round < 3; round++)
            {
                room.AddRange(await RoomCallsAsync(node.LocalUri, node.LocalUri));
                if (nodeA is not null) cross.AddRange(await RoomCallsAsync(nodeA.Uri, nodeB!.Uri));
                bare.AddRange(await BareAsync(relay.Uri));
            }
        }
        finally
        {
            nodeA?.Dispose();
            nodeB?.Dispose();
            store?.Dispose();
        }
        var (r50, r99) = Stats.Of(room);
        var (b50, b99) = Stats.Of(bare);
        Console.WriteLine("remote call, one node:     " + Stats.Percentiles(room));
        if (cross.Count > 0)
        {
            var (c50, c99) = Stats.Of(cross);
            Console.WriteLine("remote call, two nodes:    " + Stats.Percentiles(cross));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio two nodes/bare: p50 {c50 / b50:F2}x, p99 {c99 / b99:F2}x"));
        }
        else Console.WriteLine("remote call, two nodes:    skipped, redis-server is not installed");
        Console.WriteLine("bare Kestrel relay:        " + Stats.Percentiles(bare));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio room/bare: p50 {r50 / b50:F2}x, p99 {r99 / b99:F2}x"));
        await relay.App.StopAsync();
    }

    private static (Proc? Store, Proc? A, Proc? B) StartPair()
    {
        string? redis = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (redis is null) return (null, null, null);
        string dll = Path.Combine(AppContext.BaseDirectory, "Plinth.Rooms.dll");
        int redisPort = Proc.FreePort();
        var store = Proc.Start(redis, "--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        store.WaitListening();
        string cluster = $"redis://127.0.0.1:{redisPort}";
        var a = Proc.Start("dotnet", dll, "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture), "--cluster", cluster, "--quiet");
        a.WaitListening();
        var b = Proc.StartNode(1, "dotnet", dll, "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture), "--cluster", cluster, "--quiet");
        b.WaitListening();
        Thread.Sleep(3000); // both silos in the membership table
        return (store, a, b);
    }

    private static async Task<List<double>> RoomCallsAsync(Uri uri, Uri otherUri)
    {
        string app = Guid.NewGuid().ToString("N");
        var a = await BenchSocket.ConnectAsync(uri);
        var b = await BenchSocket.ConnectAsync(otherUri);
        var joined = new TaskCompletionSource[] { new(), new() };
        var got = new SemaphoreSlim(0);
        var samples = new List<double>();
        a.OnMessage = m => { if (m.Op == WireOp.Joined) joined[0].TrySetResult(); };
        b.OnMessage = m =>
        {
            if (m.Op == WireOp.Joined) joined[1].TrySetResult();
            else if (m.Op == WireOp.Called) { samples.Add(Stats.NowMs - m.Time * 1000); got.Release(); }
        };
        foreach (var s in new[] { a, b }) await s.SendAsync(new WireMessage { Op = WireOp.Hello, Text = app, Text2 = "1", Number = RoomWire.PROTOCOL_VERSION });
        await a.SendAsync(new WireMessage { Op = WireOp.CreateRoom, Number = 2 });
        await joined[0].Task;
        await b.SendAsync(new WireMessage { Op = WireOp.JoinRandom });
        await joined[1].Task;
        for (int i = 0; i < WARMUP + SAMPLES / 3; i++)
        {
            // Stay under the 200 messages a second a screen may send; the receiver pings so it is not silent.
            if (i % 150 == 149)
            {
                await b.SendAsync(new WireMessage { Op = WireOp.Ping, Time = 1 });
                await Task.Delay(800);
            }
            await a.SendAsync(new WireMessage { Op = WireOp.Call, ViewId = 1001, Text = "UpdateRemoteHeight", Values = [3.5f], Time = Stats.NowMs / 1000 });
            if (!await got.WaitAsync(TimeSpan.FromSeconds(5))) throw new TimeoutException($"sample {i} never arrived");
        }
        await a.CloseAsync();
        await b.CloseAsync();
        return samples.Skip(WARMUP).ToList();
    }

    private static async Task<List<double>> BareAsync(Uri uri)
    {
        var a = await BenchSocket.ConnectAsync(uri);
        var b = await BenchSocket.ConnectAsync(uri);
        await Task.Delay(100);
        var got = new SemaphoreSlim(0);
        var samples = new List<double>();
        b.OnBytes = (bytes, count) => { samples.Add(Stats.NowMs - BitConverter.ToDouble(bytes, 0)); got.Release(); };
        var frame = new byte[40];
        for (int i = 0; i < WARMUP + SAMPLES / 3; i++)
        {
            if (i % 150 == 149) await Task.Delay(800);
            BitConverter.TryWriteBytes(frame, Stats.NowMs);
            await a.SendAsync((byte[])frame.Clone());
            if (!await got.WaitAsync(TimeSpan.FromSeconds(5))) throw new TimeoutException($"sample {i} never arrived");
        }
        await a.CloseAsync();
        await b.CloseAsync();
        return samples.Skip(WARMUP).ToList();
    }
}

/// <summary>The baseline: Kestrel WebSockets that pair connections two by two and forward each frame to the peer.</summary>
internal sealed class BareRelay
{
    public required WebApplication App;
    public required Uri Uri;

    public static async Task<BareRelay> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.UseWebSockets();
        System.Net.WebSockets.WebSocket? waiting = null;
        TaskCompletionSource<System.Net.WebSockets.WebSocket>? waitingFor = null;
        var gate = new object();
        app.Map("/relay", async context =>
        {
            var socket = await context.WebSockets.AcceptWebSocketAsync();
            System.Net.WebSockets.WebSocket? peer = null;
            TaskCompletionSource<System.Net.WebSockets.WebSocket>? mine = null, theirs = null;
            lock (gate)
            {
                if (waitingFor is null)
                {
                    mine = new(TaskCreationOptions.RunContinuationsAsynchronously);
                    waitingFor = mine;
                    waiting = socket;
                }
                else
                {
                    theirs = waitingFor;
                    peer = waiting;
                    waitingFor = null;
                    waiting = null;
                }
            }
            if (mine is not null) peer = await mine.Task;
            else theirs!.SetResult(socket);
            var buffer = new byte[16384];
            try
            {
                while (true)
                {
                    var r = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                    if (r.MessageType == System.Net.WebSockets.WebSocketMessageType.Close) break;
                    await peer!.SendAsync(buffer.AsMemory(0, r.Count), r.MessageType, r.EndOfMessage, CancellationToken.None);
                }
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or IOException) { }
        });
        await app.StartAsync();
        int bound = new Uri(app.Urls.First()).Port;
        return new BareRelay { App = app, Uri = new Uri($"ws://127.0.0.1:{bound}/relay") };
    }

}
