using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Plinth.Rooms;

namespace RoomsBench;

/// <summary>
/// N rooms of two at game rates (each screen: 10 state updates a second and a call a second), clients here, nodes in
/// their own processes; relay latency from the send time each frame carries, and the nodes' CPU and memory.
/// </summary>
internal static class Load
{
    /// <summary>Seconds each load is measured for (after a 3-second warm-up); --seconds N sets it.</summary>
    public static double MeasureSeconds = 10;
    private const double QUIET_CORES = 1;

    /// <summary>A load is judged short when fewer than this share of the frames it asked for went out.</summary>
    public const double MIN_SENT_SHARE = 0.95;

    /// <summary>Runs the loads; false when any of them sent more than 5 % fewer frames than it asked for.</summary>
    public static async Task<bool> RunAsync(int[] sizes, bool twoNodes, string? otherBuild = null)
    {
        bool ok = true;
        var others = (otherBuild ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => (Dll: Path.Combine(Path.GetFullPath(d), "Plinth.Rooms.dll"), Label: $"one node ({Path.GetFileName(Path.GetFullPath(d).TrimEnd('/'))})")).ToArray();
        string dll = Path.Combine(AppContext.BaseDirectory, "Plinth.Rooms.dll");
        string self = Path.Combine(AppContext.BaseDirectory, "Rooms.Bench.dll");
        foreach (int rooms in sizes)
        {
            using var relay = Proc.Start("dotnet", self, "relay-server", "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture));
            relay.WaitListening();
            ok &= await RunOnceAsync(rooms, [relay], "bare relay", bare: true);

            foreach (var (otherDll, otherLabel) in others)
            {
                using var old = Proc.Start("dotnet", otherDll, "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture), "--quiet");
                old.WaitListening();
                ok &= await RunOnceAsync(rooms, [old], otherLabel);
            }
            using var node = Proc.Start("dotnet", dll, "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture), "--quiet");
            node.WaitListening();
            ok &= await RunOnceAsync(rooms, [node], "one node ");
        }
        if (!twoNodes) return ok;
        string? redis = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (redis is null) { Console.WriteLine("two nodes: skipped, redis-server is not installed"); return ok; }
        foreach (int rooms in sizes)
        {
            foreach (var (otherDll, otherLabel) in others) ok &= await TwoNodesAsync(redis, otherDll, rooms, otherLabel.Replace("one node", "two nodes"));
            ok &= await TwoNodesAsync(redis, dll, rooms, "two nodes");
        }
        return ok;
    }

    private static async Task<bool> TwoNodesAsync(string redis, string dll, int rooms, string label)
    {
        // A membership table of their own: no silo of an earlier run lingers in it.
        int redisPort = Proc.FreePort();
        using var store = Proc.Start(redis, "--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        store.WaitListening();
        using var a = Proc.Start("dotnet", dll, "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture), "--cluster", $"redis://127.0.0.1:{redisPort}", "--quiet");
        a.WaitListening();
        using var b = Proc.StartNode(1, "dotnet", dll, "--port", Proc.FreePort().ToString(CultureInfo.InvariantCulture), "--cluster", $"redis://127.0.0.1:{redisPort}", "--quiet");
        b.WaitListening();
        await Task.Delay(3000); // both silos in the membership table
        return await RunOnceAsync(rooms, [a, b], label);
    }

    private static async Task<bool> RunOnceAsync(int rooms, Proc[] nodes, string label, bool bare = false)
    {
        // Frames the schedule asked for while measuring (a tick the timer skipped still counts) and frames sent then.
        long asked = 0, sent = 0;
        // Each sample keeps the second of the measurement it arrived in, so seconds when other work crowded the machine can be told apart.
        var latencies = new List<(int Second, double Ms)>[Environment.ProcessorCount];
        for (int i = 0; i < latencies.Length; i++) latencies[i] = new List<(int, double)>(rooms * 44 / latencies.Length + 1024);
        bool measuring = false;
        double measureStartMs = 0;
        var screens = new List<BenchSocket>();
        var setup = Stopwatch.StartNew();
        // Pairs join in batches; each pair has its own application id, so it meets exactly its partner.
        for (int start = 0; start < rooms; start += 100)
        {
            var batch = Enumerable.Range(start, Math.Min(100, rooms - start)).Select(async i =>
            {
                string app = "load-" + i.ToString(CultureInfo.InvariantCulture);
                // With two nodes every pair spans both gateways, and rooms spread over both silos.
                var master = await BenchSocket.ConnectAsync(bare ? nodes[0].RelayUri : nodes[i % nodes.Length].Uri);
                var other = await BenchSocket.ConnectAsync(bare ? nodes[0].RelayUri : nodes[(i + 1) % nodes.Length].Uri);
                var joined = new[] { new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
                for (int k = 0; k < 2; k++)
                {
                    int index = k;
                    // Relayed calls and states end with their send time: read it in place, decode nothing else.
                    (k == 0 ? master : other).OnBytes = (bytes, count) =>
                    {
                        var op = (WireOp)bytes[0];
                        if (op == WireOp.Joined) joined[index].TrySetResult();
                        else if (op is WireOp.Streamed or WireOp.Called or WireOp.State or WireOp.Call && count >= 9 && Volatile.Read(ref measuring))
                        {
                            double sent = BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(count - 8, 8));
                            var list = latencies[Environment.CurrentManagedThreadId % latencies.Length];
                            double now = Stats.NowMs;
                            lock (list) list.Add(((int)((now - Volatile.Read(ref measureStartMs)) / 1000), now - sent * 1000));
                        }
                    };
                    if (!bare) await (k == 0 ? master : other).SendAsync(new WireMessage { Op = WireOp.Hello, Text = app, Text2 = "1", Number = RoomWire.PROTOCOL_VERSION });
                }
                if (bare)
                {
                    lock (screens) { screens.Add(master); screens.Add(other); }
                    return;
                }
                await master.SendAsync(new WireMessage { Op = WireOp.CreateRoom, Number = 2 });
                await joined[0].Task;
                await other.SendAsync(new WireMessage { Op = WireOp.JoinRandom });
                await joined[1].Task;
                lock (screens) { screens.Add(master); screens.Add(other); }
            });
            await Task.WhenAll(batch);
        }
        double setupSeconds = setup.Elapsed.TotalSeconds;

        using var stop = new CancellationTokenSource();
        int shards = Math.Min(32, screens.Count);
        var senders = Enumerable.Range(0, shards).Select(shard => Task.Run(async () =>
        {
            var mine = screens.Where((_, i) => i % shards == shard).ToArray();
            // Each screen's two frames are encoded once; a send writes only its time stamp into the last eight bytes.
            // A frame is written again only after the previous tick's sends have completed, so one buffer per frame does.
            var states = new byte[mine.Length][];
            var calls = new byte[mine.Length][];
            for (int i = 0; i < mine.Length; i++)
            {
                int actor = (i * shards + shard) % 2 == 0 ? 1 : 2;
                states[i] = RoomWire.Encode(new WireMessage { Op = WireOp.State, ViewId = actor * 1000 + 2, Values = [new System.Numerics.Vector2(1, 2), 30f, new System.Numerics.Vector2(0, -3), 5f] });
                calls[i] = RoomWire.Encode(new WireMessage { Op = WireOp.Call, ViewId = actor * 1000 + 1, Text = "UpdateRemoteHeight", Values = [3.5f] });
            }
            // Ten slots of 10 ms: each screen sends in its own slot, so the load is even over the 100 ms, as real screens' is.
            // Shards start spread over the 10 ms so their sends do not land in one burst.
            await Task.Delay(TimeSpan.FromMilliseconds(10.0 * shard / shards));
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(10));
            var clock = Stopwatch.StartNew();
            long tick = 0;
            var sends = new List<Task>(mine.Length);
            while (!stop.IsCancellationRequested && await timer.WaitForNextTickAsync())
            {
                // A client that lags sees the timer skip ticks: their frames are not sent, but they were asked for.
                long due = Math.Max(tick + 1, (long)(clock.Elapsed.TotalMilliseconds / 10));
                bool counting = Volatile.Read(ref measuring);
                if (counting) for (long t = tick + 1; t < due; t++) Interlocked.Add(ref asked, FramesIn(t, mine.Length));
                tick = due;
                sends.Clear();
                for (int i = (int)(tick % 10); i < mine.Length; i += 10)
                {
                    // Actor 1 is the master, 2 the other; each streams its own block and calls its own tower about once a second.
                    sends.Add(mine[i].SendAsync(Stamped(states[i])));
                    if ((tick / 10 + i) % 10 == 0) sends.Add(mine[i].SendAsync(Stamped(calls[i])));
                }
                if (counting) Interlocked.Add(ref asked, sends.Count);
                await Task.WhenAll(sends);
                if (counting && Volatile.Read(ref measuring)) Interlocked.Add(ref sent, sends.Count);
            }
        })).ToArray();

        await Task.Delay(3000);
        var before = nodes.Select(n => Stats.Process(n.Pid)).ToArray();
        var clientBefore = Stats.Process(Environment.ProcessId);
        var machineBefore = Stats.MachineTicks();
        Volatile.Write(ref measureStartMs, Stats.NowMs);
        Volatile.Write(ref measuring, true);
        var othersCores = await Stats.OthersCoresEachSecondAsync(nodes.Select(n => n.Pid).Append(Environment.ProcessId).ToArray(), (int)MeasureSeconds);
        Volatile.Write(ref measuring, false);
        var machineAfter = Stats.MachineTicks();
        var after = nodes.Select(n => Stats.Process(n.Pid)).ToArray();
        double clientCpu = (Stats.Process(Environment.ProcessId).CpuSeconds - clientBefore.CpuSeconds) / MeasureSeconds;
        stop.Cancel();
        await Task.WhenAll(senders);

        var all = latencies.SelectMany(l => l).Select(x => x.Ms).ToList();
        // The seconds when everyone else together took less than one core, in that second and the one before (a busy
        // second leaves queues behind it): what this machine shows when it is not shared.
        var quietSeconds = Enumerable.Range(1, othersCores.Length - 1).Where(i => othersCores[i] < QUIET_CORES && othersCores[i - 1] < QUIET_CORES).ToHashSet();
        var quiet = latencies.SelectMany(l => l).Where(x => quietSeconds.Contains(x.Second)).Select(x => x.Ms).ToList();
        double machineBusy = Stats.MachineBusy(machineBefore, machineAfter);
        double askedRate = Interlocked.Read(ref asked) / MeasureSeconds, sentRate = Interlocked.Read(ref sent) / MeasureSeconds;
        bool isShort = sentRate < askedRate * MIN_SENT_SHARE;
        double cpu = after.Zip(before, (x, y) => x.CpuSeconds - y.CpuSeconds).Sum() / MeasureSeconds;
        double rss = after.Sum(x => x.RssMb);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label} {rooms,5} rooms ({screens.Count} screens, set up in {setupSeconds:F1} s): relay {Stats.Percentiles(all)}; " +
            $"frames/s asked {askedRate:F0}, sent {sentRate:F0} ({(askedRate > 0 ? sentRate / askedRate * 100 : 0):F1} %), delivered {all.Count / MeasureSeconds:F0}; server CPU {cpu * 100:F0}% of a core; server memory {rss:F0} MB; load client CPU {clientCpu * 100:F0}%; whole machine {machineBusy * 100:F0}% busy, " +
            $"others {othersCores.Min():F1}-{othersCores.Max():F1} cores; in the {quietSeconds.Count} s when others took under {QUIET_CORES:F0} core (and the second before): {Stats.Percentiles(quiet)}"));
        if (isShort)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"FAILED: {label.Trim()} at {rooms} rooms sent {sentRate:F0} of the {askedRate:F0} frames a second it asked for, more than {(1 - MIN_SENT_SHARE) * 100:F0} % short: the load client could not keep up, and the latency above leaves out what was never sent"));
        await Task.WhenAll(screens.Select(s => s.CloseAsync()));
        return !isShort;
    }

    // Frames a shard of n screens sends at tick t: the states of the screens in that tick's slot, and their calls when due.
    private static int FramesIn(long t, int n)
    {
        int frames = 0;
        for (int i = (int)(t % 10); i < n; i += 10) frames += (t / 10 + i) % 10 == 0 ? 2 : 1;
        return frames;
    }

    private static byte[] Stamped(byte[] frame)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(frame.AsSpan(frame.Length - 8), Stats.NowMs / 1000);
        return frame;
    }
}

/// <summary>A node or redis-server process of the benchmark, killed when disposed.</summary>
internal sealed class Proc : IDisposable
{
    private readonly Process _process;

    private Proc(Process p, int port) { _process = p; Port = port; }

    public int Port { get; }
    public int Pid => _process.Id;
    public Uri Uri => new($"ws://127.0.0.1:{Port}/rooms");
    public Uri RelayUri => new($"ws://127.0.0.1:{Port}/relay");

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Cores (taskset lists) the benchmark's server processes run on, one list for all or "A/B" for the first and second
    /// node of a pair; null: wherever the scheduler puts them.
    /// </summary>
    public static string? NodeCpus;

    public static Proc Start(string file, params string[] args) => StartNode(0, file, args);

    /// <summary>Starts the <paramref name="node"/>-th server process of a run (0 or 1) on its cores.</summary>
    public static Proc StartNode(int node, string file, params string[] args)
    {
        int port = int.Parse(args[Array.IndexOf(args, "--port") + 1], CultureInfo.InvariantCulture);
        var lists = NodeCpus?.Split('/');
        string? cpus = lists?[node % lists.Length];
        var info = new ProcessStartInfo(cpus is null ? file : "taskset") { UseShellExecute = false, RedirectStandardOutput = true };
        if (cpus is not null) { info.ArgumentList.Add("-c"); info.ArgumentList.Add(cpus); info.ArgumentList.Add(file); }
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return new Proc(p, port);
    }

    public void WaitListening()
    {
        for (int i = 0; i < 300; i++)
        {
            try { using var c = new TcpClient(); c.Connect(IPAddress.Loopback, Port); return; }
            catch (SocketException) { Thread.Sleep(100); }
        }
        throw new InvalidOperationException("a benchmark process did not start listening");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
