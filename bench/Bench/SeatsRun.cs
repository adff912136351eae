using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;
using Plinth.Raylib;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// Phones taking a seat and leaving, one after another, in the real "Main" scene shown in a window: what the screen keeps
/// for each seat once it is gone. Each phone says hello, is seated (its card, name and picture drawn for a few frames),
/// then leaves. With --same 4 the phones are four ids coming back again and again; otherwise every phone is new.
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Bench -- seats 5000
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Bench -- seats 1000 --same 4
/// </summary>
internal static class SeatsRun
{
    private const int WARM_UP = 200;
    private const int FRAMES_SEATED = 4;

    public static int Run(string[] args)
    {
        int cycles = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;
        int same = Array.IndexOf(args, "--same") is var at and >= 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 0;
        GameProcessState.Reset(seed: 5);
        using var ready = new ManualResetEventSlim();
        HubServer? hub = null;
        DesktopHost? host = null;
        var phones = Task.Run(async () =>
        {
            hub = await HubServer.StartAsync(new HubOptions
            {
                Port = 0,
                BindAddress = IPAddress.Loopback,
                DataFolder = Path.Combine(Path.GetTempPath(), "halvane-seats-" + Guid.NewGuid().ToString("N")),
                JoinCode = "K7QPX",
            });
            ready.Set();
            while (host is not { FramesRun: > 30 }) await Task.Delay(10);
            for (int i = 0; i < WARM_UP; i++) await CycleAsync(hub, host, i, same);
            HostileRun.Settle(null);
            long before = HostileRun.Rss();
            int texturesBefore = LiveTextures();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = WARM_UP; i < WARM_UP + cycles; i++)
            {
                await CycleAsync(hub, host, i, same);
                if ((i - WARM_UP + 1) % 1000 == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {i - WARM_UP + 1} cycles: RSS {HostileRun.Rss() / 1048576.0:0} MB, live textures {LiveTextures()}"));
            }
            await WaitFramesAsync(host, 120);
            HostileRun.Settle(null);
            await WaitFramesAsync(host, 70);
            long after = HostileRun.Rss();
            string who = same > 0 ? $"returns of the same {same} ids" : "seats with fresh ids";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed seats: RSS {before / 1048576.0:0} MB before, {after / 1048576.0:0} MB after {cycles:N0} {who} ({(after - before) / 1048576.0:+0;-0} MB, {clock.Elapsed.TotalSeconds:0} s); live textures {texturesBefore} before, {LiveTextures()} after"));
            App.Post(App.Quit);
        });
        ready.Wait();
        ControllerHub.Service = hub;
        MainScene.Register();
        using (host = new DesktopHost(new DesktopOptions { Width = 960, Height = 540, FrameSeconds = 1f / 60f, VSync = false }))
            host.Run(MainScene.NAME);
        if (phones.IsFaulted) Console.WriteLine(phones.Exception);
        ControllerHub.Service = null;
        return phones.IsFaulted ? 1 : 0;
    }

    private static int LiveTextures() => Engine.Renderer is RaylibRenderer r ? r.LiveTextureCount : -1;

    private static async Task WaitFramesAsync(DesktopHost host, int frames)
    {
        long until = host.FramesRun + frames;
        while (host.FramesRun < until) await Task.Delay(1);
    }

    private static async Task CycleAsync(HubServer hub, DesktopHost host, int i, int same)
    {
        int id = same > 0 ? i % same : i;
        using var phone = new ClientWebSocket();
        phone.Options.SetRequestHeader("Origin", hub.BaseAddress);
        await phone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), CancellationToken.None);
        await HostileRun.SendAsync(phone, $$"""{"hub":"hello","uid":"uid-seat-{{id:00000}}","nickname":"Seat {{id}}"}""");
        await HostileRun.ReceiveUntilAsync(phone, m => (string?)m["hub"] == "welcome");
        await WaitFramesAsync(host, FRAMES_SEATED);
        await HostileRun.SendAsync(phone, """{"hub":"leave"}""");
        try { await phone.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None); } catch (WebSocketException) { }
        await WaitFramesAsync(host, 2);
    }
}
