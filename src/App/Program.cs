using Plinth;

namespace HalvaneApp;

internal static class Program
{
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
            Console.WriteLine(AppOptions.USAGE);
            return 0;
        }
        if (!options.Headless && !Plinth.Raylib.DesktopHost.IsDisplayAvailable(out string why))
        {
            Console.Error.WriteLine("halvane: " + why);
            return 1;
        }

        GameBoot.Prepare(options);
        if (options.Headless) return RunHeadless(options);
        return GameBoot.RunDesktop(options);
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost();
        GameBoot.BeforeFirstScene(options);
        host.Boot(GameBoot.FIRST_SCENE);
        if (options.Frames is { } frames)
        {
            host.RunFrames(frames);
        }
        else
        {
            // Real time with no window: serves phones until stopped; the game keeps the wall clock's time.
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            host.Timing = HeadlessTiming.WallClock;
            host.RunRealTime(stop.Token);
        }
        return GameBoot.Finish(options);
    }
}
