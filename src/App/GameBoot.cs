using Plinth.Hub;
using Plinth.Hubs;
using Plinth.Raylib;

namespace HalvaneApp;

/// <summary>Wires the game, the desktop backend and the hub together.</summary>
internal static class GameBoot
{
    public const string FIRST_SCENE = "Main";

    /// <summary>The environment variable that, set to 1, makes a run crash while it starts (tests of the crash report).</summary>
    public const string FORCE_CRASH_VARIABLE = "HALVANE_FORCE_CRASH";

    /// <summary>Before any host exists: scenes, templates, settings.</summary>
    public static void Prepare(AppOptions options)
    {
        if (options.DataDir is { } dir) Plinth.App.SetDataPath(dir);
        Vantora.GameScene.EngineSettings.Apply();
        RoomsHosting.Prepare(options);
        // A party's run is a production run; the development inputs and displays come only when asked for.
        Plinth.ResourceStore.Register(Orvik.GameSetup.RESOURCE,
            new Orvik.GameSetup(options.Dev ? Orvik.EnvironmentType.DEVELOPMENT : Orvik.EnvironmentType.PRODUCTION));
        if (options.Dev) LogFiles.Start();
        // A way for the tests to see what a crash leaves behind, with nothing else of the game broken.
        if (Environment.GetEnvironmentVariable(FORCE_CRASH_VARIABLE) == "1")
            throw new InvalidOperationException($"a crash asked for by {FORCE_CRASH_VARIABLE}=1");
        if (options.Seed is { } seed) Orvik.Utils.RandomSeed.Apply(seed);
        Vantora.GameLogic.DevelopmentStart.Mode = options.Mode is { } mode ? Enum.Parse<Vantora.GameModel.GameMode>(mode) : null;
        Vantora.GameLogic.DevelopmentStart.Bot = options.Bot;
        Vantora.GameLogic.DevelopmentStart.BotSkill = options.BotSkill;
        if (options.ImpostorAfter is { } impostorAfter) Vantora.GameLogic.NetworkedGameBootstraper.ImpostorAtSeconds = impostorAfter;
        Vantora.GameView.MomentShots.Folder = options.ShotsFolder;
        Vantora.GameScene.MainScene.AutonomousTowers = options.Bot;
        Vantora.GameScene.MainScene.Register();
    }

    private static HubServer? s_hub;

    /// <summary>After the host was created, before the first scene loads: the phones' hub, unless turned off.</summary>
    public static void BeforeFirstScene(AppOptions options)
    {
        if (options.NoHub || s_hub is not null) return;
        try
        {
            s_hub = HubServer.StartAsync(new HubOptions
            {
                Port = options.Port,
                BindAddress = options.Local ? System.Net.IPAddress.Loopback : System.Net.IPAddress.Any,
            }).GetAwaiter().GetResult();
            ControllerHub.Service = s_hub;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Console.Error.WriteLine($"halvane: phones cannot join: the hub could not start on port {options.Port} ({e.Message}); try another --port, or --no-hub");
        }
    }

    /// <summary>Seconds of game time per frame in a capture run.</summary>
    public const float CAPTURE_FRAME_SECONDS = 1f / 60f;

    /// <summary>A run that renders a fixed number of frames and saves the last one.</summary>
    public static bool IsCapture(AppOptions options) => options.ScreenshotPath != null && options.Frames != null;

    /// <summary>Opens the window and runs until it closes.</summary>
    public static int RunDesktop(AppOptions options)
    {
        if (!DesktopHost.IsDisplayAvailable(out string why))
        {
            Console.Error.WriteLine("halvane: " + why);
            return 1;
        }
        using var host = new DesktopHost(new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            // A capture steps a fixed sixtieth of a second per frame, so frame N shows the same moment on any machine.
            FrameSeconds = IsCapture(options) ? CAPTURE_FRAME_SECONDS : null,
            // Only the saved frame is drawn; the frames before it play the same, without the cost of drawing them.
            DrawnFrames = IsCapture(options) ? 1 : null,
            VSync = !IsCapture(options),
        });
        Plinth.App.IsHeadless = false;
        BeforeFirstScene(options);
        try
        {
            host.Run(FIRST_SCENE);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("halvane: could not open the window: " + e.Message);
            return 1;
        }
        if (options.ScreenshotPath is { } path && !host.ScreenshotWritten)
        {
            Console.Error.WriteLine($"halvane: the screenshot could not be written to {path}");
            return 1;
        }
        return Finish(options);
    }

    /// <summary>Writes the mixed sound of a headless run and prints its levels, before and after the limiter.</summary>
    public static void ReportMix(Plinth.Audio.MixdownDevice mix, string path)
    {
        mix.WriteWav(path);
        static string Level(float peak) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"peak {peak:0.000} ({Plinth.Audio.MixdownDevice.ToDbfs(peak):0.0} dBFS)");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"mix: {mix.Seconds:0.0} s written to {path}; before the limiter {Level(mix.PeakBefore)}, {mix.ClippedBefore} samples at full scale; after it {Level(mix.PeakAfter)}, {mix.ClippedAfter} at full scale"));
    }

    /// <summary>After the last frame: summaries, shutdown.</summary>
    public static int Finish(AppOptions options)
    {
        if (options.Bot)
        {
            foreach (var line in Vantora.GameLogic.DevelopmentStart.FinishedRounds) Console.WriteLine(line);
            if (Vantora.GameLogic.DevelopmentStart.Summary() is { } last && !Vantora.GameLogic.DevelopmentStart.FinishedRounds.Contains(last))
                Console.WriteLine(last);
            if (Vantora.GameLogic.DevelopmentStart.FinalScore() is { } score) Console.WriteLine(score);
            if (Vantora.GameLogic.DevelopmentStart.RoomState() is { } room) Console.WriteLine(room);
        }
        RoomsHosting.Stop();
        Plinth.Preferences.Save();
        if (s_hub is { } hub)
        {
            // Tells the phones, lets the high scores being stored finish, and closes the port (about a second at most).
            ControllerHub.Service = null;
            s_hub = null;
            hub.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
        }
        // An unattended match given up is a failed run; its last line says why.
        if (options.Bot && Vantora.GameLogic.DevelopmentStart.GaveUp() is { } why)
        {
            Console.WriteLine(why);
            return 3;
        }
        return 0;
    }
}
