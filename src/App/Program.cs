using System.Runtime.InteropServices;
using Plinth;

namespace HalvaneApp;

internal static class Program
{
    /// <summary>The program's name and version, from the build's one Version property.</summary>
    public static string NameAndVersion => "halvane " + ProgramVersion.Of(typeof(Program).Assembly);

    private static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"halvane: {error}");
            Console.Error.WriteLine(AppOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.HELP);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(NameAndVersion);
            return 0;
        }
        if (options.ExportIconPath is { } iconPath)
        {
            try
            {
                File.WriteAllBytes(iconPath, Plinth.Imaging.Png.Encode(Vantora.GameScene.IconArt.Paint()));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"halvane: the icon could not be written to {iconPath}: {e.Message}");
                return 1;
            }
        }
        CrashReport.Start();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception crash) Report(crash, args);
        };
        try
        {
            return Run(options);
        }
        catch (Exception crash)
        {
            Report(crash, args);
            return 70;
        }
    }

    // One line on standard error says what happened and where the whole story is; the report holds the rest.
    private static void Report(Exception crash, string[] args)
    {
        if (Interlocked.Exchange(ref s_reported, 1) != 0) return;
        string? path = CrashReport.Write(crash, NameAndVersion, args);
        Console.Error.WriteLine(path is null
            ? $"halvane: crashed ({crash.GetType().Name}: {crash.Message}); no report could be written in {CrashReport.Folder}"
            : $"halvane: crashed ({crash.GetType().Name}: {crash.Message}); the report is {path}");
    }

    private static int s_reported;

    private static int Run(AppOptions options)
    {
        if (!options.Headless && !Plinth.Raylib.DesktopHost.IsDisplayAvailable(out string why))
        {
            Console.Error.WriteLine("halvane: " + why);
            return 1;
        }

        GameBoot.Prepare(options);
        // SIGTERM (a service manager, a kill) and SIGINT (Ctrl+C) end the run the way the window's close button does:
        // the loop stops at the end of its frame, then the phones are told, the data is saved and the hub closes.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        if (options.Headless) return RunHeadless(options);
        return GameBoot.RunDesktop(options);
    }

    // Cancelled by a stop signal; the real-time loop also waits on it, so a signal ends the wait between frames at once.
    private static readonly CancellationTokenSource s_stopSignal = new();

    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        App.Quit();
        s_stopSignal.Cancel();
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost();
        GameBoot.BeforeFirstScene(options);
        var mix = options.MixPath != null ? new Plinth.Audio.MixdownDevice(record: true) : null;
        if (mix != null) Plinth.Audio.AudioSystem.Device = mix;
        host.Boot(GameBoot.FIRST_SCENE);
        if (options.Frames is { } frames && !options.IsOnline)
        {
            host.RunFrames(frames);
        }
        else if (options.Frames is { } pacedFrames)
        {
            // The room service's clock is real time: online, a counted run still keeps to the wall clock.
            host.Timing = HeadlessTiming.WallClock;
            host.RunRealTime(s_stopSignal.Token, pacedFrames);
        }
        else
        {
            // Real time with no window: serves phones until a signal asks the app to quit; the game keeps the wall clock's time.
            host.Timing = HeadlessTiming.WallClock;
            host.RunRealTime(s_stopSignal.Token);
        }
        if (mix != null) GameBoot.ReportMix(mix, options.MixPath!);
        return GameBoot.Finish(options);
    }
}
