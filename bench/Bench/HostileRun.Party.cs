using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;
using Vantora.GameScene;

namespace Bench;

// The runs of a party under attack: real guests joining while others guess, a real phone beside a door full of silent
// sockets, and the log a minute of fuzzing phones costs.
internal static partial class HostileRun
{
    private static IPAddress Loopback(int b, int c) => new([127, 0, (byte)b, (byte)c]);

    // 64 addresses guess at full speed for a minute; every 5 s a guest from an address of its own joins with the right
    // code, doing what the page does when its socket is refused (it asks /join why).
    private static async Task FloodWithGuestsAsync()
    {
        var hub = await StartHub();
        long checkedGuesses = 0;
        var duration = TimeSpan.FromSeconds(60);
        var clock = Stopwatch.StartNew();
        var attackers = Enumerable.Range(1, 64).Select(a => Task.Run(async () =>
        {
            using var http = Client(Loopback(2, a));
            var random = new Random32(a);
            while (clock.Elapsed < duration)
            {
                string code = new(Enumerable.Range(0, 5).Select(_ => JoinCode.ALPHABET[(int)(random.NextUInt() % (uint)JoinCode.ALPHABET.Length)]).ToArray());
                if (await HandshakeStatusAsync(http, hub.Port, code) is 403 or 101) Interlocked.Increment(ref checkedGuesses);
            }
        })).ToArray();
        var joins = new List<double>();
        int toldWrong = 0, guests = 0;
        for (int g = 1; clock.Elapsed + TimeSpan.FromSeconds(6) < duration; g++)
        {
            await Task.Delay(TimeSpan.FromSeconds(5));
            guests++;
            var (ms, wrong) = await GuestJoinsAsync(hub, Loopback(3, g), $"uid-guest-{g:0000}", TimeSpan.FromSeconds(15));
            joins.Add(ms);
            toldWrong += wrong;
        }
        await Task.WhenAll(attackers);
        double minutes = clock.Elapsed.TotalMinutes;
        await hub.DisposeAsync();
        double perMinute = checkedGuesses / minutes;
        double days = Math.Pow(JoinCode.ALPHABET.Length, JoinCode.LENGTH) / 2 / perMinute / (60 * 24);
        joins.Sort();
        Print($"guessing from 64 addresses: {perMinute:0} guesses checked a minute ({checkedGuesses} in {minutes * 60:0} s): finding the code takes {days:0} days on average");
        Print($"guessing from 64 addresses: real guests joined {joins.Count(t => t <= 5000)} of {guests} within 5 s (median {joins[joins.Count / 2]:0} ms, worst {(double.IsPositiveInfinity(joins[^1]) ? "never" : joins[^1].ToString("0", CultureInfo.InvariantCulture) + " ms")}); told their code was wrong or tried too often: {toldWrong} times");
    }

    // A guest with the right code from its own address: the socket, and when it is refused the page's /join question,
    // again every half second. The time to the welcome, and how often the answer said the code was wrong.
    private static async Task<(double Ms, int ToldWrong)> GuestJoinsAsync(HubServer hub, IPAddress from, string uid, TimeSpan giveUp)
    {
        using var http = Client(from);
        using var ask = new HttpClient(new SocketsHttpHandler { ConnectCallback = BindTo(from) });
        int toldWrong = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < giveUp)
        {
            try
            {
                using var phone = new ClientWebSocket();
                phone.Options.SetRequestHeader("Origin", hub.BaseAddress);
                await phone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), http, CancellationToken.None);
                await SendAsync(phone, $$"""{"hub":"hello","uid":"{{uid}}","nickname":"Guest"}""");
                await ReceiveUntilAsync(phone, m => (string?)m["hub"] == "welcome");
                double ms = clock.Elapsed.TotalMilliseconds;
                await SendAsync(phone, """{"hub":"leave"}""");
                return (ms, toldWrong);
            }
            catch (WebSocketException)
            {
                try
                {
                    using var r = await ask.GetAsync($"http://127.0.0.1:{hub.Port}/join?code={hub.JoinCode}");
                    if ((int)r.StatusCode is 403 or 429) toldWrong++;
                }
                catch (HttpRequestException) { }
                await Task.Delay(500);
            }
        }
        return (double.PositiveInfinity, toldWrong);
    }

    // 200 sockets from 100 addresses open with the right code and never say hello, each reopened the moment it is cut;
    // a real phone joins 20 times beside them.
    private static async Task SquattersAsync()
    {
        var hub = await StartHub();
        using var stop = new CancellationTokenSource();
        long opened = 0;
        var squatters = Enumerable.Range(0, 200).Select(s => Task.Run(async () =>
        {
            using var http = Client(Loopback(4, 1 + s / 2));
            var buffer = new byte[1024];
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var socket = new ClientWebSocket();
                    socket.Options.SetRequestHeader("Origin", hub.BaseAddress);
                    await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), http, stop.Token);
                    Interlocked.Increment(ref opened);
                    while (socket.State == WebSocketState.Open) await socket.ReceiveAsync(buffer, stop.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
                {
                    // Refused: try again a moment later (a cut socket is reopened at once).
                    try { await Task.Delay(10, stop.Token); } catch (OperationCanceledException) { }
                }
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(3));
        long openedBefore = Interlocked.Read(ref opened);
        var squatClock = Stopwatch.StartNew();
        var times = new List<double>();
        int refused = 0;
        for (int i = 0; i < 20; i++)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                using var phone = new ClientWebSocket();
                phone.Options.SetRequestHeader("Origin", hub.BaseAddress);
                await phone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), CancellationToken.None);
                await SendAsync(phone, $$"""{"hub":"hello","uid":"uid-door-{{i:0000}}","nickname":"Real"}""");
                await ReceiveUntilAsync(phone, m => (string?)m["hub"] == "welcome");
                times.Add(clock.Elapsed.TotalMilliseconds);
                await SendAsync(phone, """{"hub":"leave"}""");
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                refused++;
                times.Add(double.PositiveInfinity);
            }
            await Task.Delay(200);
        }
        double churn = (Interlocked.Read(ref opened) - openedBefore) / squatClock.Elapsed.TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(squatters);
        await hub.DisposeAsync();
        times.Sort();
        string worst = double.IsPositiveInfinity(times[^1]) ? "never" : times[^1].ToString("0", CultureInfo.InvariantCulture) + " ms";
        Print($"squatters: a real phone welcomed within 1 s on {times.Count(t => t <= 1000)} of 20 tries (median {(double.IsPositiveInfinity(times[10]) ? "never" : times[10].ToString("0", CultureInfo.InvariantCulture) + " ms")}, worst {worst}; {refused} refused) beside 200 silent sockets from 100 addresses ({churn:0} opened a second)");
    }

    // A minute of fuzzed messages, 100,000 in all, into the real scene: 14 seated phones and 2 that never say hello
    // (reopened when cut). The log it writes, the closing summaries included.
    private static async Task FuzzLogAsync()
    {
        var hub = await StartHub();
        string data = Path.Combine(Path.GetTempPath(), "halvane-fuzz-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(1f / 60f, data);
        ControllerHub.Service = hub;
        MainScene.Register();
        host.Boot(MainScene.NAME);
        host.RunFrames(10);
        long errors = 0;
        void CountErrors(LogLevel level, string message, object? context)
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref errors);
        }
        Log.Logged += CountErrors;
        var duration = TimeSpan.FromSeconds(60);
        const int PHONES = 16, TOTAL = 100_000;
        double perSecond = TOTAL / duration.TotalSeconds / PHONES;
        long sent = 0;
        Interlocked.Exchange(ref s_logBytes, 0);
        var clock = Stopwatch.StartNew();
        var fuzzers = Enumerable.Range(0, PHONES).Select(p => Task.Run(async () =>
        {
            var random = new Random32(p + 100);
            bool seated = p < PHONES - 2;
            int mine = 0;
            while (clock.Elapsed < duration)
            {
                try
                {
                    using var socket = new ClientWebSocket();
                    socket.Options.SetRequestHeader("Origin", hub.BaseAddress);
                    await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), CancellationToken.None);
                    _ = DrainAsync(socket);
                    if (seated) await SendAsync(socket, $$"""{"hub":"hello","uid":"uid-fuzz-{{p:00}}","nickname":"Fuzz {{p}}"}""");
                    while (clock.Elapsed < duration && socket.State == WebSocketState.Open)
                    {
                        if (mine >= clock.Elapsed.TotalSeconds * perSecond)
                        {
                            await Task.Delay(10);
                            continue;
                        }
                        var (bytes, type) = Fuzzed(random, p);
                        await socket.SendAsync(bytes, type, true, CancellationToken.None);
                        mine++;
                        Interlocked.Increment(ref sent);
                    }
                    if (socket.State == WebSocketState.Open) socket.Abort();
                }
                catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
                {
                    await Task.Delay(20);
                }
            }
        })).ToArray();
        while (!fuzzers.All(f => f.IsCompleted))
        {
            host.RunFrames(1);
            await Task.Delay(16);
        }
        await Task.WhenAll(fuzzers);
        double seconds = clock.Elapsed.TotalSeconds;
        host.RunFrames(10);
        ControllerHub.Service = null;
        await hub.DisposeAsync();
        Log.Logged -= CountErrors;
        long logBytes = Interlocked.Read(ref s_logBytes);
        Print($"fuzzing phones: {logBytes * 60 / seconds / 1024:0.0} KB of log a minute ({logBytes} bytes for {sent} fuzzed messages in {seconds:0} s, the closing summaries included); {errors} errors logged");
    }

    private static async Task DrainAsync(ClientWebSocket socket)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
                if ((await socket.ReceiveAsync(buffer, CancellationToken.None)).MessageType == WebSocketMessageType.Close) return;
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException) { }
    }

    private static readonly string[] s_words = ["act", "next", "home", "help", "config_pls", "take-seat", "join-left", "start-nomercy", "xyzzy", "exit-online", "prev-mode", "next-mode"];
    private static readonly string[] s_hubWords = ["hello", "ping", "pause", "resume", "rename", "launch", "", "HELLO"];

    // One fuzzed message: broken JSON, the wrong shapes and kinds, made-up requests, hub messages with bad members,
    // oversize and binary frames, deep nesting, and some valid ones among them.
    private static (byte[] Bytes, WebSocketMessageType Type) Fuzzed(Random32 random, int phone)
    {
        int pick = (int)(random.NextUInt() % 14);
        string word = s_words[random.NextUInt() % (uint)s_words.Length];
        string hubWord = s_hubWords[random.NextUInt() % (uint)s_hubWords.Length];
        long stamp = random.NextUInt();
        string text = pick switch
        {
            0 => new string(Enumerable.Range(0, 1 + (int)(random.NextUInt() % 40)).Select(_ => (char)(32 + random.NextUInt() % 95)).ToArray()),
            1 => $$"""{"message":"{{word}}","serverTime":{{stamp}}""",
            2 => $$"""{"message":{{stamp}},"serverTime":"{{word}}"}""",
            3 => $$"""{"message":"{{word}}","serverTime":{{stamp}}}""",
            4 => $$"""{"hub":"{{hubWord}}"}""",
            5 => $$"""{"hub":"ping","id":"{{word}}","t":null}""",
            6 => $$"""{"hub":"hello","uid":"uid-fuzz-{{phone:00}}","nickname":"again"}""",
            7 => """{"hub":"rename","nickname":"   "}""",
            8 => $$"""{"message":"act","serverTime":1,"pad":"{{new string('x', 5000)}}"}""",
            9 => "",
            10 => "{\"a\":" + new string('[', 40) + new string(']', 40) + "}",
            11 => random.NextUInt() % 2 == 0 ? "[1,2,3]" : "42",
            12 => $$"""{"message":"act","message":"home","serverTime":{{stamp}}}""",
            _ => $$"""{"message":"act","serverTime":{{stamp}}}""",
        };
        if (pick == 9)
        {
            var bytes = new byte[16];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)random.NextUInt();
            return (bytes, WebSocketMessageType.Binary);
        }
        return (Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);
    }
}
