using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvik.Utils;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// A phone's press to its player's drop inside a running Coop round of the real "Main" scene: from sending "act" on a
/// loopback WebSocket to <see cref="Player.Dropped"/> on the main thread, with the main loop ticking at 60 frames a
/// second on a thread of its own; beside it, a bare Kestrel WebSocket server in the same process, measured one way as
/// the act is: from the client's send to the server's receipt of the frame. The measured act is the one of the phone
/// whose turn it is, sent once its block hangs clear of the stack; the dropped block is then set down on the middle of
/// the stack, so the round goes on for every act. Without <see cref="Loaded"/> one phone plays alone; with it eight
/// phones play, and the seven not on turn keep pressing 30 times a second each (their presses do nothing, as in a
/// real round). A plain measured run (dotnet run -c Release --project bench/Bench -- phone-act), not a
/// BenchmarkDotNet one: acts and echoes are paced about 30 a second each (a phone's most), and the pacing and the
/// wait for a turn are never part of a figure. Every act and echo is measured on its own; the printed lines give
/// medians, 99th percentiles and maxima: send → drop, send → hub (parsed and checked), the wait for the next frame,
/// hub → drop without that wait, the bare echo one way, and the frame time of the loop.
/// </summary>
public sealed class PhoneActBench
{
    private const int PHONES = 8;
    private const float FRAME_SECONDS = 1f / 60f;
    // Each phone keeps under the hub's 30 messages a second.
    private const double PHONE_GAP_MS = 1000.0 / 29.0;
    private const int WARMUP_SAMPLES = 20;

    private static readonly double s_msPerTick = 1000.0 / Stopwatch.Frequency;

    private HubServer _hub = null!;
    private WebApplication _echo = null!;
    private ClientWebSocket _echoSocket = null!;
    private readonly ClientWebSocket[] _phones = new ClientWebSocket[PHONES];
    // One pacing slot per phone, and one for the echo, which is paced alike so both see the same idle gaps.
    private readonly long[] _lastSend = new long[PHONES + 1];
    private Thread _loop = null!;
    private volatile bool _stopping;
    private readonly ManualResetEventSlim _booted = new();
    private readonly ManualResetEventSlim _dropped = new();
    // The phone (its device number) whose block hangs ready to drop, written by the main loop after each frame; 0 for none.
    private volatile int _readyPhone;
    // The phone whose turn it is, written by the main loop after each frame; the loading presses leave it alone.
    private volatile int _currentPhone;
    private readonly Random32 _phase = new(7);
    private volatile int _droppedPhone;
    private volatile string? _roundOver;
    private int _setDownPending;
    private int _landings;
    // Acts that a loading press beat to the drop (the phone's turn came between the check and the press): not measured.
    private int _beaten;
    private CancellationTokenSource _load = new();
    private Task _loadTask = Task.CompletedTask;

    private long _frameStart;
    private readonly long[] _arrivedAtHub = new long[PHONES + 1];
    private long _droppedAt;
    private long _droppedFrameStart;
    private readonly List<double> _frames = new();
    private readonly List<(double Total, double ToHub, double FrameWait, double InFrame)> _acts = new();
    private readonly List<double> _echoes = new();
    private readonly ManualResetEventSlim _echoArrived = new();
    private long _echoArrivedAt;

    /// <summary>Whether the eight phones keep sending 30 acts a second each while the figures are taken.</summary>
    public bool Loaded { get; set; }

    /// <summary>Acts and echoes measured in each case, after the warm-up ones (one act a turn, about one a second).</summary>
    public const int SAMPLES = 240;

    /// <summary>Runs the unloaded and the loaded case and prints their figures.</summary>
    public static int Run()
    {
        foreach (bool loaded in new[] { false, true })
        {
            var bench = new PhoneActBench { Loaded = loaded };
            bench.Setup();
            while (bench._acts.Count < SAMPLES + WARMUP_SAMPLES)
            {
                bench.Echo();
                bench.ActToDrop();
            }
            bench.Cleanup();
        }
        return 0;
    }

    public void Setup()
    {
        Plinth.Log.Echo = false;
        GameProcessState.Reset();
        _hub = HubServer.StartAsync(new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N")),
        }).GetAwaiter().GetResult();
        // The hub raises this on its network thread once a request is parsed and checked, before it is queued for the game.
        _hub.MessageReceived += (id, _) => { if (id is > 0 and <= PHONES) Volatile.Write(ref _arrivedAtHub[id], Stopwatch.GetTimestamp()); };
        ControllerHub.Service = _hub;
        _loop = new Thread(RunLoop) { Name = "main loop", IsBackground = true };
        _loop.Start();
        if (!_booted.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The main loop never booted.");

        int phones = Loaded ? PHONES : 1;
        for (int i = 0; i < phones; i++)
        {
            _phones[i] = new ClientWebSocket();
            _phones[i].Options.SetRequestHeader("Origin", _hub.BaseAddress);
            _phones[i].ConnectAsync(new Uri($"ws://127.0.0.1:{_hub.Port}/ws?code={_hub.JoinCode}"), CancellationToken.None).GetAwaiter().GetResult();
            Send(_phones[i], new JsonObject { ["hub"] = "hello", ["uid"] = $"bench-phone-{i + 1:00}", ["nickname"] = $"P{i + 1}" });
            _ = DrainAsync(_phones[i]);
        }
        WaitFor(() => HalvaneCtrl.Model?.Players.Count == phones, "the phones never became players");
        var ready = new ManualResetEventSlim();
        App.Post(() =>
        {
            foreach (var p in HalvaneCtrl.Model!.Players)
            {
                int phone = int.Parse(p.Id, CultureInfo.InvariantCulture);
                p.Dropped += (_, _) =>
                {
                    _droppedAt = Stopwatch.GetTimestamp();
                    _droppedFrameStart = Volatile.Read(ref _frameStart);
                    _droppedPhone = phone;
                    _readyPhone = 0;
                    _setDownPending = 1;
                    _dropped.Set();
                };
            }
            Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.Coop));
            ready.Set();
        });
        if (!ready.Wait(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("The main loop never took the players.");
        WaitFor(() => HalvaneCtrl.Model!.CurrentGame?.CurrentRound?.State == RoundState.Started, "the round never started");

        _echo = StartEcho();
        _echoSocket = new ClientWebSocket();
        _echoSocket.ConnectAsync(new Uri(EchoAddress(_echo)), CancellationToken.None).GetAwaiter().GetResult();

        if (Loaded) _loadTask = Task.Run(() => LoadAsync(_load.Token));
        lock (_frames) _frames.Clear();
    }

    public void Cleanup()
    {
        _load.Cancel();
        try { _loadTask.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        string load = Loaded ? "8 phones at 30/s" : "one phone";
        lock (_frames) Print($"frame time, {load}", _frames);
        if (_acts.Count > WARMUP_SAMPLES)
        {
            var acts = _acts.Skip(WARMUP_SAMPLES).ToList();
            Print($"act: send -> drop, {load}", acts.Select(a => a.Total).ToList());
            Print($"act: send -> hub, {load}", acts.Select(a => a.ToHub).ToList());
            Print($"act: wait for the frame, {load}", acts.Select(a => a.FrameWait).ToList());
            Print($"act: in the frame (drain -> drop), {load}", acts.Select(a => a.InFrame).ToList());
            Print($"act: ours without the frame wait, {load}", acts.Select(a => a.ToHub + a.InFrame).ToList());
        }
        if (_echoes.Count > WARMUP_SAMPLES) Print($"bare echo one way (send -> server), {load}", _echoes.Skip(WARMUP_SAMPLES).ToList());
        Console.WriteLine($"// PhoneActBench {load}: {_landings} blocks landed, {_beaten} acts beaten to the drop by a loading press (not measured)");
        _stopping = true;
        _loop.Join(TimeSpan.FromSeconds(5));
        foreach (var p in _phones) p?.Abort();
        _echoSocket.Abort();
        _echo.StopAsync().GetAwaiter().GetResult();
        Vantora.GameScene.GameProcessState.Reset();
        _hub.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>One small text frame on a bare Kestrel WebSocket, from the send to the server's receipt (paced like an act).</summary>
    public void Echo()
    {
        Pace(PHONES);
        _echoArrived.Reset();
        long start = Stopwatch.GetTimestamp();
        _echoSocket.SendAsync("""{"message":"act","serverTime":1234}"""u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        if (!_echoArrived.Wait(TimeSpan.FromSeconds(2))) throw new InvalidOperationException("An echo never arrived.");
        _echoes.Add((Volatile.Read(ref _echoArrivedAt) - start) * s_msPerTick);
    }

    /// <summary>
    /// One "act" from the phone on turn, once its block hangs clear of the stack, until its player's drop on the main
    /// thread (paced under the rate limit).
    /// </summary>
    public void ActToDrop()
    {
        var turn = Stopwatch.StartNew();
        int phone;
        while ((phone = _readyPhone) == 0)
        {
            if (_roundOver is { } why) throw new InvalidOperationException("The round ended: " + why);
            if (turn.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("No block came onto the rope for 30 s: " + DescribeTurn());
            Thread.Sleep(1);
        }
        var socket = _phones[phone - 1];
        // A player presses at any moment of a frame, not just after the one that showed the block ready.
        SpinFor(_phase.Value * FRAME_SECONDS * 1000.0);
        lock (socket)
        {
            Pace(phone - 1);
            _dropped.Reset();
            long start = Stopwatch.GetTimestamp();
            Send(socket, new JsonObject { ["message"] = "act", ["serverTime"] = _hub.GetServerTime() });
            if (!_dropped.Wait(TimeSpan.FromSeconds(2))) throw new InvalidOperationException("An act never dropped.");
            if (_droppedPhone != phone || _droppedAt < start)
            {
                _beaten++;
                return;
            }
            Record(start, Volatile.Read(ref _arrivedAtHub[phone]));
        }
    }

    private void Record(long start, long hub) =>
        _acts.Add((
            (_droppedAt - start) * s_msPerTick,
            (hub - start) * s_msPerTick,
            Math.Max(0, _droppedFrameStart - hub) * s_msPerTick,
            (_droppedAt - Math.Max(_droppedFrameStart, hub)) * s_msPerTick));

    private void RunLoop()
    {
        var host = new HeadlessHost(FRAME_SECONDS, Path.Combine(Path.GetTempPath(), "halvane-bench-data-" + Guid.NewGuid().ToString("N")));
        MainScene.Register();
        host.Boot(MainScene.NAME);
        // The level stays where it is: a loop that idles most of each frame would raise it.
        foreach (var scaler in Scene.FindObjectsOfType<QualityScaler>()) scaler.Enabled = false;
        _booted.Set();
        long frameTicks = (long)(Stopwatch.Frequency * FRAME_SECONDS);
        long next = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            long start = Stopwatch.GetTimestamp();
            Volatile.Write(ref _frameStart, start);
            Engine.Tick(FRAME_SECONDS);
            double ms = (Stopwatch.GetTimestamp() - start) * s_msPerTick;
            lock (_frames) _frames.Add(ms);
            FollowTheRound();
            next += frameTicks;
            // A steady 60 Hz: sleep most of the gap, spin the last millisecond.
            while (Stopwatch.GetTimestamp() < next - Stopwatch.Frequency / 1000) Thread.Sleep(1);
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
        }
        host.Dispose();
    }

    // After each frame, on the main thread: sets a dropped block down on the stack, counts landings as perfects (a
    // party that keeps landing dead centre fills its gauge, and its stack locks), and says whose block hangs ready.
    private void FollowTheRound()
    {
        if (HalvaneCtrl.Model?.CurrentGame?.CurrentRound is not RoundCoop { State: RoundState.Started } round)
        {
            if (HalvaneCtrl.Model?.CurrentGame?.CurrentRound is RoundCoop { State: not RoundState.Created } over) _roundOver = over.State.ToString();
            _readyPhone = 0;
            return;
        }
        if (Scene.FindFirst<TowerCtrl>() is not { Tower: { } tower } ctrl) return;
        if (Volatile.Read(ref _setDownPending) == 1 && tower.Blocks.LastOrDefault(b => b.State == BlockState.Released) is { } released && BlockCtrl.GetCtrlOf(released) is { } fallen)
        {
            var (x, top) = NoMercyScene.TopOf(ctrl);
            NoMercyScene.SetDown(fallen, x, top);
            // Moving down, so a body the engine had put to sleep comes down the last few centimetres too.
            fallen.Body!.Velocity = new System.Numerics.Vector2(0f, -1f);
            _setDownPending = 0;
        }
        int standing = NoMercyScene.Standing(ctrl);
        if (standing > _landings)
        {
            _landings = standing;
            round.RecordPerfect();
        }
        int current = 0;
        foreach (var p in HalvaneCtrl.Model!.Players)
            if (p.IsCurrent) current = int.Parse(p.Id, CultureInfo.InvariantCulture);
        _currentPhone = current;
        int ready = 0;
        if (Volatile.Read(ref _setDownPending) == 0 && tower.CurrentBlock is { State: BlockState.Hanging, Player: { IsCurrent: true } player } block
            && BlockCtrl.GetCtrlOf(block) is { } hanging && ctrl.SpawnPoint.Y >= NoMercyScene.TopOf(ctrl).Top + hanging.BlockHeight)
            ready = int.Parse(player.Id, CultureInfo.InvariantCulture);
        _readyPhone = ready;
    }

    private string DescribeTurn()
    {
        string what = "the main loop did not answer";
        using var seen = new ManualResetEventSlim();
        App.Post(() =>
        {
            var ctrl = Scene.FindFirst<TowerCtrl>();
            var tower = ctrl?.Tower;
            var block = tower?.CurrentBlock;
            what = $"round {HalvaneCtrl.Model?.CurrentGame?.CurrentRound?.State}, tower {tower?.State}, current block {block?.State} of {block?.Player?.Id} (on turn: {string.Join(",", HalvaneCtrl.Model!.Players.Where(p => p.IsCurrent).Select(p => p.Id))}), " +
                $"at {(block != null ? BlockCtrl.GetCtrlOf(block)?.Transform.Position : null)}, spawn y {ctrl?.SpawnPoint.Y:0.0}, top {(ctrl != null ? NoMercyScene.TopOf(ctrl).Top : 0):0.0}, {(ctrl != null ? NoMercyScene.Standing(ctrl) : 0)} standing, set-down pending {_setDownPending}, dropped by {_droppedPhone}, beaten {_beaten}, measured {_acts.Count}";
            seen.Set();
        });
        seen.Wait(TimeSpan.FromSeconds(2));
        return what;
    }

    private async Task LoadAsync(CancellationToken stop)
    {
        var gap = TimeSpan.FromMilliseconds(PHONE_GAP_MS * 1.02);
        using var timer = new PeriodicTimer(gap);
        while (!stop.IsCancellationRequested && await timer.WaitForNextTickAsync(stop).AsTask().ContinueWith(t => !t.IsCanceled && t.Result, TaskScheduler.Default))
            for (int i = 0; i < PHONES; i++)
            {
                // The phone on turn is the measured one; the others press, to no effect, as players waiting do.
                if (_currentPhone == i + 1 || _readyPhone == i + 1 || !Monitor.TryEnter(_phones[i])) continue;
                try
                {
                    Pace(i);
                    Send(_phones[i], new JsonObject { ["message"] = "act", ["serverTime"] = _hub.GetServerTime() });
                }
                finally { Monitor.Exit(_phones[i]); }
            }
    }

    private static void SpinFor(double ms)
    {
        long until = Stopwatch.GetTimestamp() + (long)(ms / s_msPerTick);
        while (Stopwatch.GetTimestamp() < until - Stopwatch.Frequency / 500) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    // Waits (outside the measured span) until the phone may send again under the hub's rate limit.
    private void Pace(int phone)
    {
        long earliest = _lastSend[phone] + (long)(PHONE_GAP_MS / s_msPerTick);
        while (Stopwatch.GetTimestamp() < earliest) Thread.Sleep(1);
        _lastSend[phone] = Stopwatch.GetTimestamp();
    }

    private static void Send(ClientWebSocket socket, JsonObject message) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();

    private static async Task DrainAsync(ClientWebSocket socket)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open) await socket.ReceiveAsync(buffer, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        for (int i = 0; i < 1000; i++)
        {
            bool ok = false;
            using var seen = new ManualResetEventSlim();
            App.Post(() => { ok = done(); seen.Set(); });
            seen.Wait(TimeSpan.FromSeconds(1));
            if (ok) return;
            Thread.Sleep(10);
        }
        throw new InvalidOperationException(what);
    }

    private WebApplication StartEcho()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var web = builder.Build();
        web.UseWebSockets();
        web.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            while (socket.State == WebSocketState.Open)
            {
                var r = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close) break;
                if (r.EndOfMessage)
                {
                    Volatile.Write(ref _echoArrivedAt, Stopwatch.GetTimestamp());
                    _echoArrived.Set();
                }
            }
        });
        web.StartAsync().GetAwaiter().GetResult();
        return web;
    }

    private static string EchoAddress(WebApplication web)
    {
        string address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return "ws://127.0.0.1:" + new Uri(address).Port.ToString(CultureInfo.InvariantCulture) + "/";
    }

    private static void Print(string what, List<double> samples)
    {
        if (samples.Count == 0) return;
        var sorted = samples.OrderBy(s => s).ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "// PhoneActBench {0}: n {1}, median {2:0.000} ms, p99 {3:0.000} ms, max {4:0.000} ms", what, sorted.Length, At(0.5), At(0.99), sorted[^1]));
    }
}
