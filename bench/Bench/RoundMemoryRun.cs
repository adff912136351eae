using System.Globalization;
using Plinth;
using Plinth.Raylib;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// A plain measured run, not a BenchmarkDotNet one: computer-played NoMercy rounds as `halvane --bot --mode NoMercy`
/// plays them, on fixed 1/60 s frames, and after every round (at the reload that starts the next) the managed heap after
/// a full compacting collection and the process's resident memory.
///   dotnet run -c Release --project bench/Bench -- rounds 600   (a creep of a few KB a round shows only over hundreds)
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Bench -- rounds 30 --window
/// </summary>
internal static class RoundMemoryRun
{
    private const float FRAME = 1f / 60f;

    private static string Pages() => Engine.Renderer is RaylibRenderer r ? $", atlas pages {r.AtlasPageCount}" : "";

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        bool windowed = args.Contains("--window");
        var data = Path.Combine(Path.GetTempPath(), "halvane-rounds-" + Guid.NewGuid().ToString("N"));
        GameProcessState.Reset(seed: 5);
        DevelopmentStart.Mode = GameMode.NoMercy;
        DevelopmentStart.Bot = true;
        MainScene.AutonomousTowers = true;
        MainScene.Register();
        var heap = new List<double>();
        var rss = new List<double>();
        int seenLoads = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // After the reload that follows round k: measure, and stop after the last round.
        bool Check()
        {
            if (Scene.LoadCount == seenLoads) return false;
            seenLoads = Scene.LoadCount;
            int finished = seenLoads - 1;
            if (finished < 1) return false;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            heap.Add(GC.GetTotalMemory(false) / 1048576.0);
            rss.Add(Environment.WorkingSet / 1048576.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after round {finished,3}: heap {heap[^1],7:0.00} MB, RSS {rss[^1],7:0.0} MB (GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,6:0.0} MB), game time {Time.GameTime,7:0} s, wall {clock.Elapsed.TotalSeconds,5:0} s{Pages()}"));
            return finished >= rounds;
        }

        if (windowed)
        {
            using var host = new DesktopHost(new DesktopOptions { FrameSeconds = FRAME, VSync = false });
            Action? probe = null;
            probe = () =>
            {
                if (Check()) App.Quit();
                else App.Post(probe!);
            };
            App.Post(probe);
            host.Run(MainScene.NAME);
        }
        else
        {
            using var host = new HeadlessHost(FRAME, data);
            SceneCensus.IsEnabled = false;
            host.Boot(MainScene.NAME);
            while (!Check()) host.RunFrames(1);
        }
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);

        Console.WriteLine("last round: " + DevelopmentStart.Summary());
        if (!windowed && heap.Count >= 100)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"heap after round 10: {heap[9]:0.00} MB, after round 100: {heap[99]:0.00} MB{(heap.Count >= 300 ? $", after round 300: {heap[299]:0.00} MB" : "")}, after round {heap.Count}: {heap[^1]:0.00} MB; growth from round 10: {heap[^1] - heap[9]:0.00} MB, {(heap[^1] - heap[9]) * 1024 / (heap.Count - 10):0.0} KB a round (goal within 2 MB)"));
        // One round's figure swings by a megabyte or so with what that round left (a tall tower, a long one): the trend is
        // the mean of 50 rounds at each end.
        if (!windowed && heap.Count >= 110)
        {
            double first = heap.Skip(9).Take(50).Average(), last = heap.TakeLast(50).Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mean heap of rounds 10-59: {first:0.00} MB, of the last 50 rounds: {last:0.00} MB; growth {last - first:0.00} MB (goal within 2 MB)"));
        }
        if (windowed && rss.Count >= 30)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RSS after round 2: {rss[1]:0.0} MB, after round 30: {rss[29]:0.0} MB, growth {rss[29] - rss[1]:0.0} MB (goal within 20 MB)"));
        return 0;
    }
}
