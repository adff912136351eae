using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// The hostile runs against the hub, as a plain measured run (`dotnet run -c Release --project bench/Bench -- hostile
/// [guessing|flood|churn|squatters|storm|identicons|fuzz ...]`, all of them without a name): a guessing flood from one
/// address, a minute of guessing from 64 addresses while real guests join, silent sockets churning beside a real phone,
/// 200 squatting sockets from 100 addresses beside a real phone, a storm of 5,000 phones joining and leaving the real
/// "Main" scene, a flood of the identicon endpoint beside eight pinging phones, and a minute of fuzzed messages from the
/// seated phones of a real scene, for the log it costs. The attackers come from 127.0.0.2 and up, the real phones from
/// 127.0.0.1 (or an address of their own), so the hub sees several machines; nothing leaves loopback. Prints one line
/// per figure.
/// </summary>
internal static partial class HostileRun
{
    private static readonly IPAddress s_attacker = IPAddress.Parse("127.0.0.2");

    public static async Task RunAsync(IReadOnlyCollection<string> only)
    {
        Log.Logged += (_, message, _) => Interlocked.Add(ref s_logBytes, Encoding.UTF8.GetByteCount(message) + 1);
        var runs = new (string Name, Func<Task> Run)[]
        {
            ("guessing", GuessingAsync),
            ("flood", FloodWithGuestsAsync),
            ("churn", SilentChurnAsync),
            ("squatters", SquattersAsync),
            ("storm", StormAsync),
            ("identicons", IdenticonFloodAsync),
            ("fuzz", FuzzLogAsync),
        };
        foreach (var (name, run) in runs)
            if (only.Count == 0 || only.Contains(name)) await run();
    }

    /// <summary>
    /// Log messages can arrive from several threads at once, so access goes through Interlocked.
    /// Only the guessing run resets and reads it.
    /// </summary>
    private static long s_logBytes;

    /// <summary>
    /// Port 0 lets the system pick a free port, which callers read back from hub.Port. The new
    /// folder name keeps one run's data out of the next.
    /// </summary>
    private static Task<HubServer> StartHub() => HubServer.StartAsync(new HubOptions
    {
        Port = 0,
        BindAddress = IPAddress.Loopback,
        DataFolder = Path.Combine(Path.GetTempPath(), "halvane-hostile-" + Guid.NewGuid().ToString("N")),
        JoinCode = "K7QPX",
    });

    // 32 clients try random codes for 10 s: how many guesses are checked a second, and how much log it costs.
    private static async Task GuessingAsync()
    {
        var hub = await StartHub();
        long checkedGuesses = 0, refused = 0;
        // Reset once the hub is up, so its start-up messages stay out of the figure.
        Interlocked.Exchange(ref s_logBytes, 0);
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(10);
        var workers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            using var http = Client(s_attacker);
            // A fixed seed for each worker, 1 to 32, repeats the same guesses on every run while
            // keeping the workers' sequences apart.
            var random = new Random32(w + 1);
            while (clock.Elapsed < until)
            {
                // The remainder keeps the index inside the alphabet, whatever its length.
                string code = new(Enumerable.Range(0, 5).Select(_ => JoinCode.ALPHABET[(int)(random.NextUInt() % (uint)JoinCode.ALPHABET.Length)]).ToArray());
                int status = await HandshakeStatusAsync(http, hub.Port, code);
                // Only a 403 counts as a guess the hub compared with its code; every other status
                // goes to the second counter.
                if (status == 403) Interlocked.Increment(ref checkedGuesses);
                else Interlocked.Increment(ref refused);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Read after all workers end, because handshakes begun just before the ten seconds are up
        // still finish and count.
        double seconds = clock.Elapsed.TotalSeconds;
        // Disposed before the byte count is read, so that what the hub logs while closing is
        // included.
        await hub.DisposeAsync();
        long logBytes = Interlocked.Read(ref s_logBytes);
        Print($"guessing flood: {checkedGuesses / seconds:0.0} guesses checked per second ({checkedGuesses} in {seconds:0.0} s; {refused} refused unchecked)");
        // Scales bytes to KB a minute: 10,240 bytes in 10 s give 10,240 * 60 / 10 / 1024 = 60 KB.
        Print($"guessing flood: {logBytes * 60 / seconds / 1024:0.0} KB of log per minute ({logBytes} bytes in {seconds:0.0} s, the closing summary included)");
    }

    // 16 silent sockets from the attacker, each reopened as soon as it is cut; a real phone joins 20 times beside them.
    private static async Task SilentChurnAsync()
    {
        var hub = await StartHub();
        using var stop = new CancellationTokenSource();
        var churn = Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var socket = new ClientWebSocket();
                    socket.Options.SetRequestHeader("Origin", hub.BaseAddress);
                    // The code is the right one, so the handshake can succeed; the socket then
                    // sends no hello and just holds its place.
                    await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), Client(s_attacker), stop.Token);
                    // Waits until the hub closes the socket. A clean close leaves the Open state
                    // and the outer loop reconnects at once.
                    var buffer = new byte[1024];
                    while (socket.State == WebSocketState.Open) await socket.ReceiveAsync(buffer, stop.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
                {
                    // The pause keeps failed connections from spinning. Cancellation is swallowed
                    // here so that the outer condition ends the task normally and the later
                    // WhenAll does not throw.
                    try { await Task.Delay(50, stop.Token); } catch (OperationCanceledException) { }
                }
            }
        })).ToArray();
        // Gives the silent sockets a second to take their places before the first timed join.
        await Task.Delay(TimeSpan.FromSeconds(1));
        var times = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            // Started outside the retry loop, so a join's time includes its refused attempts and
            // the 100 ms waits between them.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                try
                {
                    using var phone = new ClientWebSocket();
                    phone.Options.SetRequestHeader("Origin", hub.BaseAddress);
                    await phone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), CancellationToken.None);
                    await SendAsync(phone, $$"""{"hub":"hello","uid":"uid-real-{{i:0000}}","nickname":"Real"}""");
                    await ReceiveUntilAsync(phone, m => (string?)m["hub"] == "welcome");
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    await SendAsync(phone, """{"hub":"leave"}""");
                    break;
                }
                catch (WebSocketException)
                {
                    await Task.Delay(100);
                }
            }
            // A phone that never got in within its 60 s is recorded as infinity, which sorts last
            // and shows up as the worst time.
            if (times.Count <= i) times.Add(double.PositiveInfinity);
        }
        stop.Cancel();
        await Task.WhenAll(churn);
        await hub.DisposeAsync();
        times.Sort();
        // With 20 times the median is index 10, the upper of the two middle values.
        Print($"silent churn: a real phone joins in {times[times.Count / 2]:0} ms median, {times[^1]:0} ms worst (20 joins beside 16 silent sockets)");
    }

    // 5,000 phones join and leave the real scene one after another; the process's memory before and after.
    private static async Task StormAsync()
    {
        var hub = await StartHub();
        string data = Path.Combine(Path.GetTempPath(), "halvane-storm-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(1f / 60f, data);
        // The scene reaches the hub through this static, which is cleared again before the hub is
        // disposed so that it does not keep pointing at a dead one.
        ControllerHub.Service = hub;
        MainScene.Register();
        host.Boot(MainScene.NAME);
        host.RunFrames(10);
        // One phone's whole visit. The host advances only when RunFrames is called, so the frames
        // between welcome and leave let the scene see the player; the short delays give the
        // network tasks time to run.
        async Task Cycle(int i)
        {
            using var phone = new ClientWebSocket();
            phone.Options.SetRequestHeader("Origin", hub.BaseAddress);
            await phone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), CancellationToken.None);
            await SendAsync(phone, $$"""{"hub":"hello","uid":"uid-storm-{{i:00000}}","nickname":"Storm {{i}}"}""");
            await ReceiveUntilAsync(phone, m => (string?)m["hub"] == "welcome");
            for (int f = 0; f < 3; f++)
            {
                host.RunFrames(1);
                await Task.Delay(1);
            }
            await SendAsync(phone, """{"hub":"leave"}""");
            // The hub may already have dropped the connection after the leave, so a failed closing
            // handshake is ignored.
            try { await phone.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None); } catch (WebSocketException) { }
        }
        // Warm-up: compiled code, pools and caches grow during these 200 visits and so stay out of
        // the difference. The measured loop continues with numbers 200 to 5199, so no uid repeats.
        for (int i = 0; i < 200; i++) await Cycle(i);
        Settle(host);
        long before = Rss();
        var clock = Stopwatch.StartNew();
        for (int i = 200; i < 5200; i++) await Cycle(i);
        // Two more seconds of game time let the scene work through the last leaves before memory
        // is read.
        for (int f = 0; f < 120; f++)
        {
            host.RunFrames(1);
            await Task.Delay(2);
        }
        Settle(host);
        long after = Rss();
        // The signed format prints growth of 3,145,728 bytes as +3 MB. The seconds also cover the
        // trailing frames and the settling.
        Print($"join/leave storm: RSS {before / 1048576.0:0} MB before, {after / 1048576.0:0} MB after 5,000 cycles ({(after - before) / 1048576.0:+0;-0} MB, {clock.Elapsed.TotalSeconds:0} s); {Vantora.GameLogic.Controller.RegisteredPlayers.Count} players still registered");
        ControllerHub.Service = null;
        await hub.DisposeAsync();
    }

    // 64 clients ask for identicons of new names at the largest size; eight phones ping 10 times a second meanwhile.
    private static async Task IdenticonFloodAsync()
    {
        // The quiet pass comes first as the yardstick; the flooded pass repeats it on a new hub
        // with the same eight phones.
        foreach (bool flood in new[] { false, true })
        {
            var hub = await StartHub();
            using var stop = new CancellationTokenSource();
            long served = 0;
            var flooders = flood
                ? Enumerable.Range(0, 64).Select(w => Task.Run(async () =>
                {
                    using var http = new HttpClient(new SocketsHttpHandler { ConnectCallback = BindTo(s_attacker) });
                    int n = 0;
                    while (!stop.IsCancellationRequested)
                    {
                        try
                        {
                            // Worker number and counter, kept apart by the x, make every request's
                            // text different: flood1x11 and flood11x1 do not collide.
                            using var r = await http.GetAsync($"http://127.0.0.1:{hub.Port}/identicon?=flood{w}x{n++}&size=512", stop.Token);
                            if (r.IsSuccessStatusCode) Interlocked.Increment(ref served);
                        }
                        catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { }
                    }
                })).ToArray()
                : [];
            var phones = new List<ClientWebSocket>();
            for (int i = 0; i < 8; i++)
            {
                var phone = new ClientWebSocket();
                phone.Options.SetRequestHeader("Origin", hub.BaseAddress);
                await phone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), CancellationToken.None);
                await SendAsync(phone, $$"""{"hub":"hello","uid":"uid-pinger-{{i:00}}","nickname":"P{{i}}"}""");
                await ReceiveUntilAsync(phone, m => (string?)m["hub"] == "welcome");
                phones.Add(phone);
            }
            var rtts = new List<double>();
            var clock = Stopwatch.StartNew();
            var pingers = phones.Select(phone => Task.Run(async () =>
            {
                var mine = new List<double>();
                // Each ping waits for its pong and then 100 ms more, so the real rate drops
                // slightly below ten a second as round trips grow.
                for (int k = 0; k < 100; k++)
                {
                    var sent = Stopwatch.GetTimestamp();
                    await SendAsync(phone, $$"""{"hub":"ping","id":{{k}},"t":0}""");
                    // Matching on the id skips other messages. Going through double accepts the
                    // number whether it is written as 5 or 5.0.
                    await ReceiveUntilAsync(phone, m => (string?)m["hub"] == "pong" && (int?)(double?)m["id"] == k);
                    mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                    await Task.Delay(100);
                }
                // Each phone collects its times privately and merges them once, under the lock,
                // since List is not safe for concurrent writes.
                lock (rtts) rtts.AddRange(mine);
            })).ToArray();
            await Task.WhenAll(pingers);
            // Read while the flooders are still running, so it shows memory under load.
            long rss = Rss();
            stop.Cancel();
            await Task.WhenAll(flooders);
            foreach (var p in phones) p.Abort();
            await hub.DisposeAsync();
            rtts.Sort();
            // Eight phones with 100 pings give 800 sorted times: p50 is index 400 and p99 index
            // 792.
            Print($"identicon {(flood ? "flood" : "quiet")}: phones' round trip p50 {rtts[rtts.Count / 2]:0.0} ms, p99 {rtts[(int)(rtts.Count * 0.99)]:0.0} ms; {served / clock.Elapsed.TotalSeconds:0} pictures served a second; RSS {rss / 1048576.0:0} MB");
        }
    }

    internal static void Settle(HeadlessHost? host)
    {
        host?.RunFrames(5);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        GC.Collect();
    }

    internal static long Rss()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static HttpMessageInvoker Client(IPAddress local) => new(new SocketsHttpHandler { ConnectCallback = BindTo(local) });

    /// <summary>
    /// Binding before connecting fixes the source address the hub sees; port 0 leaves the local
    /// port to the system. The stream owns the socket, so closing the connection also closes it.
    /// </summary>
    private static Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> BindTo(IPAddress local) => async (context, cancellation) =>
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(local, 0));
        await s.ConnectAsync(context.DnsEndPoint, cancellation);
        return new NetworkStream(s, ownsSocket: true);
    };

    // The HTTP status of an opening handshake with a code, 101 when it was accepted.
    private static async Task<int> HandshakeStatusAsync(HttpMessageInvoker http, int port, string code)
    {
        using var socket = new ClientWebSocket();
        // Without this the socket would not keep the response status, and the catch below would
        // have nothing to return.
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/ws?code={code}"), http, CancellationToken.None);
            return 101;
        }
        catch (WebSocketException)
        {
            return (int)socket.HttpStatusCode;
        }
    }

    internal static Task SendAsync(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    internal static async Task ReceiveUntilAsync(ClientWebSocket socket, Func<JsonObject, bool> match)
    {
        var buffer = new byte[16 * 1024];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer, timeout.Token);
            if (r.MessageType == WebSocketMessageType.Close) throw new WebSocketException("closed");
            if (JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, r.Count)) is JsonObject m && match(m)) return;
        }
    }

    private static void Print(string line) => Console.WriteLine(line);
}
