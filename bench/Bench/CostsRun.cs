/*
 * Turns the names on the command line into measurement rows, each a method that builds its own
 * scene, times or counts a fixed number of frames or steps, and prints the result. The headless
 * rows share the process-wide engine state a NoMercyScene sets up (PhysicsSystem.World, Engine,
 * App), so a scene must exist before they tick, step or build a RawWorld. Time comes from
 * Stopwatch ticks, allocation from the current thread's byte counter read before and after the
 * work. The first-frame row instead starts this program again per sample and reads one line from
 * the child's output. Setting COSTS_WHO=1 adds breakdowns by type, frame or start-up stage.
 */
using System.Diagnostics;
using System.Globalization;
using Plinth;
using Plinth.Physics;
using Plinth.Raylib;
using Vantora.GameScene;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// A plain measured run of what a NoMercy round costs at its limits, each figure taken side by side in this one process:
/// the frames of a whole-tower collapse, the physics step against a raw Aether copy (at rest and in a collapse, both
/// sides checked to stand), the bytes a frame allocates (landing, collapse, a steady frame drawn in a window) and the
/// first frame of a fresh process (headless, windowed, and a raw Raylib loop's first frame).
///   dotnet run -c Release --project bench/Bench -- costs [rest] [collapse] [bytes] [window] [first-frame]
///   (window and first-frame need a display: xvfb-run -a -s "-screen 0 1920x1080x24")
/// </summary>
internal static class CostsRun
{
    /// <summary>
    /// Seconds of game time per physics step, given to both Plinth and the raw copy so that their
    /// tick counts compare like with like.
    /// </summary>
    private const float STEP = 0.02f;
    /// <summary>
    /// Also the number of steps in each physics run of Collapse. That part skips the first 10
    /// steps, and its divisor of 110 is this value less 10, so the two must change together.
    /// </summary>
    private const int COLLAPSE_FRAMES = 120;

    /// <summary>
    /// The first argument is the command itself and is skipped. With no names after it, rest,
    /// collapse and bytes run; window, first-frame and growth run only when named. A name that
    /// matches no row is ignored, and the result is still 0.
    /// </summary>
    public static int Run(string[] args)
    {
        Log.Echo = false;
        var rows = args.Skip(1).ToHashSet();
        bool all = rows.Count == 0;
        // A child started by FirstFrames stops here, before any row, with its kind as the third
        // argument. Anything run earlier in the process would be counted in its first frame.
        if (rows.Contains("first-frame-child")) return FirstFrameChild(args[2]);
        if (all || rows.Contains("rest")) foreach (int n in new[] { 50, 100, 150 }) AtRest(n);
        if (all || rows.Contains("collapse")) Collapse();
        if (all || rows.Contains("bytes")) Bytes();
        if (rows.Contains("window")) WindowedBytes();
        if (rows.Contains("first-frame")) FirstFrames();
        if (rows.Contains("growth")) foreach (int n in new[] { 50, 100, 200, 300 }) Growth(n);
        return 0;
    }

    private static void Print(string line) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{line}"));

    /// <summary>
    /// Takes Stopwatch ticks, whose length depends on Frequency, not the 100 ns ticks of TimeSpan.
    /// At 10,000,000 ticks a second, 25,000 ticks give 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // Plinth's step and the raw copy's, in turns of 50 steps, 40 turns; both sides must stand.
    private static void AtRest(int blocksPerTower)
    {
        using var scene = new NoMercyScene(blocksPerTower);
        var raw = new RawWorld();
        // Both worlds take 50 steps before the poses are kept, so early settling and first-call
        // costs count neither as drift nor as time.
        for (int i = 0; i < 50; i++) { PhysicsSystem.Step(STEP); raw.Step(STEP); }
        var plinthPoses = RawWorld.Poses(PhysicsSystem.World);
        var rawPoses = RawWorld.Poses(raw.World);
        long plinth = 0, rawTicks = 0;
        for (int turn = 0; turn < 40; turn++)
        {
            // The two sides alternate in short turns, so a slow spell of the machine falls on
            // both. The middle timestamp ends the raw span and starts Plinth's, leaving no gap
            // between them.
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 50; i++) raw.Step(STEP);
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 50; i++) PhysicsSystem.Step(STEP);
            long t2 = Stopwatch.GetTimestamp();
            rawTicks += t1 - t0;
            plinth += t2 - t1;
        }
        // Static bodies are left out because they never move; a kinematic body that is awake does
        // count.
        static int Awake(nkast.Aether.Physics2D.Dynamics.World w) => w.BodyList.Count(b => b.Awake && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        Print($"  awake bodies after the run: Plinth {Awake(PhysicsSystem.World)}, raw {Awake(raw.World)}");
        foreach (var b in PhysicsSystem.World.BodyList.Where(b => b.Awake && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static))
            Print($"    {(b.Tag as Component)?.Object.Name} {b.BodyType} at {b.Position.X:0.0},{b.Position.Y:0.0} fixtures {Enumerable.Count(b.FixtureList)}, contacts {Enumerable.Count(PhysicsSystem.World.ContactList, c => c.FixtureA.Body == b || c.FixtureB.Body == b)}");
        var (pMax, pFell) = RawWorld.Drift(plinthPoses);
        var (rMax, rFell) = RawWorld.Drift(rawPoses);
        // 40 turns of 50 steps make the 2000 in the divisor, and the factor 1000 turns ms into us:
        // 100 ms in all is 50 us a step. Changing either loop means changing the divisor.
        Print($"at rest 2x{blocksPerTower}: Plinth {Ms(plinth) / 2000 * 1000:0.0} us a step, raw {Ms(rawTicks) / 2000 * 1000:0.0} us, ratio {(double)plinth / rawTicks:0.00}x; " +
              $"moved most: Plinth {pMax:0.000} m (fell {pFell:0.0} m in all), raw {rMax:0.000} m (fell {rFell:0.0} m)");
        // 5 cm is the most any block may move for the timing to count as one of standing towers. A
        // breach only prints this line; the exit code does not change.
        if (pMax > 0.05f || rMax > 0.05f) Print($"  NOT STANDING: a side's blocks moved");
    }

    // The left tower of 2x100 falls: each frame timed (median, p99), and then, on a fresh scene, the physics of the fall
    // against a raw copy taken at the moment of the collapse.
    private static void Collapse()
    {
        var frames = new List<double>();
        long bytes = 0;
        int counted = 0;
        for (int run = 0; run < 4; run++)
        {
            using var scene = new NoMercyScene(100);
            scene.Towers[0].Tower!.Collapse(null);
            for (int f = 0; f < COLLAPSE_FRAMES; f++)
            {
                // The byte counter is read outside the two timestamps, so reading it adds nothing
                // to the frame's time.
                long a = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Engine.Tick(NoMercyScene.FRAME);
                long t1 = Stopwatch.GetTimestamp();
                // The first fall warms up the code paths; it is not counted.
                if (run == 0) continue;
                frames.Add(Ms(t1 - t0));
                bytes += GC.GetAllocatedBytesForCurrentThread() - a;
                counted++;
            }
        }
        // The breakdown by type has a fall of its own, so the counter is not switched on during
        // the frames timed above, and it is off again before the physics part.
        if (Environment.GetEnvironmentVariable("COSTS_WHO") == "1")
        {
            using var scene = new NoMercyScene(100);
            scene.Towers[0].Tower!.Collapse(null);
            AllocationCounter.IsEnabled = true;
            AllocationCounter.Reset();
            var perFrame = new List<string>();
            for (int f = 0; f < COLLAPSE_FRAMES; f++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                Engine.Tick(NoMercyScene.FRAME);
                // The difference is taken before the text for it is built, so that string does not
                // show up in the frame's own figure.
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                if (d > 0) perFrame.Add($"{f}:{d}");
            }
            AllocationCounter.IsEnabled = false;
            foreach (var (type, b) in AllocationCounter.Totals.Take(12)) Print($"  {type.Name}: {b / (double)COLLAPSE_FRAMES:0} B a frame");
            Print("  frames that allocated (frame:bytes): " + string.Join(" ", perFrame));
        }
        frames.Sort();
        // Three counted runs of 120 frames give 360 sorted times: the median is at index 180, p99
        // at 356 (360 * 0.99 = 356.4, cut down) and the maximum at 359.
        Print($"collapse frame 2x100: median {frames[frames.Count / 2]:0.000} ms, p99 {frames[(int)(frames.Count * 0.99)]:0.000} ms, max {frames[^1]:0.000} ms; {bytes / (double)counted:0} B a frame");

        long plinth = 0, rawTicks = 0;
        int debrisSteps = 0;
        float rawFell = 0f, plinthFell = 0f;
        for (int run = 0; run < 3; run++)
        {
            using var scene = new NoMercyScene(100);
            scene.Towers[0].Tower!.Collapse(null);
            // Made after Collapse has been called, so the copy starts from the falling tower
            // rather than from the standing one.
            var raw = new RawWorld();
            var standing = scene.Towers[1];
            // Blocks at x above 0 belong to the tower that should stay up. ToArray settles the
            // choice now: a lazy filter would test Body.Position only when Drift reads it, after
            // the fall, and could pick other blocks.
            var rightStanding = RawWorld.Poses(PhysicsSystem.World).Where(p => p.Body.Position.X > 0f).ToArray();
            var rawRight = RawWorld.Poses(raw.World).Where(p => p.Body.Position.X > 0f).ToArray();
            for (int i = 0; i < COLLAPSE_FRAMES; i++)
            {
                // The raw copy solves as the engine did at its last step (the rough solve once only debris is awake).
                bool debris = PhysicsSystem.LastStepWasDebris;
                // The debris flag was read before either side steps, because PhysicsSystem.Step
                // may change it. Both the raw solve and the debris count use that one value.
                long t0 = Stopwatch.GetTimestamp();
                raw.Step(STEP, debris);
                long t1 = Stopwatch.GetTimestamp();
                PhysicsSystem.Step(STEP);
                if (debris) debrisSteps++;
                long t2 = Stopwatch.GetTimestamp();
                // Called after the last timestamp, so its cost falls in neither side's time; the
                // same goes for the census below.
                raw.Follow();
                // Prints at steps 0, 30, 60 and 90 of the first run only.
                if (i % 30 == 0 && run == 0)
                {
                    static string Census(nkast.Aether.Physics2D.Dynamics.World w) =>
                        $"bodies {w.BodyList.Count}, awake dynamic {w.BodyList.Count(b => b.Awake && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)}, awake kinematic {w.BodyList.Count(b => b.Awake && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic)}, contacts {Enumerable.Count(w.ContactList)}, touching {w.ContactList.Count(c => c.IsTouching)}, fixtures {w.BodyList.Sum(static b => Enumerable.Count(b.FixtureList))}";
                    Print($"  step {i}: Plinth {Census(PhysicsSystem.World)}; raw {Census(raw.World)}");
                }
                // The first 10 steps still move both worlds and still count towards debrisSteps,
                // but not towards the times. Hence the debris share is out of 360 steps and the
                // averages are over 330.
                if (i < 10) continue;
                rawTicks += t1 - t0;
                plinth += t2 - t1;
            }
            plinthFell += RawWorld.Drift(rightStanding).Fallen;
            rawFell += RawWorld.Drift(rawRight).Fallen;
            // Fewer than 100 blocks standing means the fall reached the other tower, so the
            // timings then cover more than one collapse. The run is reported but kept in the
            // averages.
            if (NoMercyScene.Standing(standing) < 100) Print($"  the right tower lost blocks: {scene.Describe()}");
        }
        Print($"physics in a collapse 2x100: Plinth {Ms(plinth) / (3 * 110) * 1000:0.0} us a step, raw {Ms(rawTicks) / (3 * 110) * 1000:0.0} us, ratio {(double)plinth / rawTicks:0.00}x ({debrisSteps} of {3 * COLLAPSE_FRAMES} steps with the rough solve of debris, on both sides); the right towers' blocks fell {plinthFell:0.0} m (Plinth), {rawFell:0.0} m (raw)");
    }

    // Bytes a frame while blocks land (a drop on each tower every 90 frames) and in a steady frame, headless.
    private static void Bytes()
    {
        using var scene = new NoMercyScene(100);
        long bytes = 0;
        int frames = 0;
        for (int drop = 0; drop < 8; drop++)
        {
            foreach (var t in scene.Towers) NoMercyScene.TryDrop(t, scene.Describe);
            for (int f = 0; f < 90; f++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                Engine.Tick(NoMercyScene.FRAME);
                // The first two drops only warm up the code paths. The other six, at 90 frames
                // each, give 540 counted frames.
                if (drop < 2) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a;
                frames++;
            }
        }
        Print($"landing frames 2x100: {bytes / (double)frames:0} B a frame over {frames} frames; {scene.Describe()}");
        if (Environment.GetEnvironmentVariable("COSTS_WHO") == "1")
        {
            AllocationCounter.IsEnabled = true;
            AllocationCounter.Reset();
            // Four drops of 90 frames are the 360 in the divisor below.
            for (int drop = 0; drop < 4; drop++)
            {
                foreach (var t in scene.Towers) NoMercyScene.TryDrop(t, scene.Describe);
                scene.Host.RunFrames(90);
            }
            AllocationCounter.IsEnabled = false;
            foreach (var (type, b) in AllocationCounter.Totals.Take(12)) Print($"  {type.Name}: {b / 360.0:0} B a frame");
            // One more drop with the counter off, to show which of its 90 frames allocate, not
            // just the average.
            foreach (var t in scene.Towers) NoMercyScene.TryDrop(t, scene.Describe);
            var perFrame = new List<string>();
            for (int f = 0; f < 90; f++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                Engine.Tick(NoMercyScene.FRAME);
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                if (d > 0) perFrame.Add($"{f}:{d}");
            }
            Print("  frames that allocated (frame:bytes): " + string.Join(" ", perFrame));

        }
        // No more drops from here: 300 uncounted frames let the last blocks come to rest before
        // the steady span begins.
        scene.Host.RunFrames(300);
        long s = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(600);
        Print($"steady frames 2x100, headless: {(GC.GetAllocatedBytesForCurrentThread() - s) / 600.0:0} B a frame");
    }

    private static void WindowedBytes()
    {
        // Order matters: the scene is built while the app is still headless, then the window
        // opens, and only then can the screen size be read and the renderer made, since Raylib
        // needs its graphics context.
        using var scene = new NoMercyScene(100);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.SetConfigFlags(0);
        RL.InitWindow(1920, 1080, "costs");
        // A target of 0 removes Raylib's frame cap, so frames do not wait for a set rate.
        RL.SetTargetFPS(0);
        App.IsHeadless = false;
        App.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var renderer = new RaylibRenderer();
        Engine.Renderer = renderer;
        try
        {
            scene.Host.RunFrames(300);
            long s = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.RunFrames(600);
            Print($"steady frames 2x100, windowed: {(GC.GetAllocatedBytesForCurrentThread() - s) / 600.0:0} B a frame");
            // A second span of 600 frames with the counter on, so that counting cannot disturb the
            // average just printed.
            AllocationCounter.IsEnabled = true;
            AllocationCounter.Reset();
            scene.Host.RunFrames(600);
            AllocationCounter.IsEnabled = false;
            foreach (var (type, b) in AllocationCounter.Totals.Take(8)) Print($"  {type.Name}: {b / 600.0:0} B a frame");
        }
        finally
        {
            // Taken down in reverse: the engine lets go of the renderer before it is disposed, and
            // the window closes last because it owns the graphics context. The scene is disposed
            // after this block, headless again.
            Engine.Renderer = null;
            App.IsHeadless = true;
            renderer.Dispose();
            RL.CloseWindow();
        }
    }

    // Grows a NoMercy scene to blocksPerTower and times its steady frame.
    private static void Growth(int blocksPerTower)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var scene = new NoMercyScene(blocksPerTower);
            scene.Host.RunFrames(120);
            var times = new List<double>();
            for (int i = 0; i < 600; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Engine.Tick(NoMercyScene.FRAME);
                times.Add(Ms(Stopwatch.GetTimestamp() - t0));
            }
            // The fixed indexes below belong to 600 samples: 300 is the median and 594 is 99
            // percent of the way. Change them with the loop count.
            times.Sort();
            Print($"steady frame 2x{blocksPerTower}: median {times[300]:0.000} ms, p99 {times[594]:0.000} ms (built in {clock.Elapsed.TotalSeconds:0} s); {scene.Describe()}");
        }
        catch (InvalidOperationException e)
        {
            // Ends this size only; Run goes on to the next. An InvalidOperationException from a
            // tick lands here as well, not just one from building the scene.
            Print($"2x{blocksPerTower}: could not be built: {e.Message}");
        }
    }

    // Each first frame in a fresh process: the time from the process's start to the end of its first frame.
    private static void FirstFrames()
    {
        var exe = Environment.ProcessPath!;
        var dll = typeof(CostsRun).Assembly.Location;
        double Child(string kind)
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            // When the running executable is not Bench itself but the dotnet host, the assembly
            // path must come first: dotnet, the dll, costs, first-frame-child, raw.
            if (!exe.EndsWith("Bench", StringComparison.Ordinal) && !exe.EndsWith("Bench.exe", StringComparison.Ordinal)) info.ArgumentList.Add(dll);
            foreach (var a in new[] { "costs", "first-frame-child", kind }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Read to the end before waiting: a child that fills the output pipe would block, and
            // WaitForExit would then never return.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // The child may print other lines, such as the indented stage times, so only the last
            // line with this exact prefix counts. Without one the sample is NaN instead of an
            // exception.
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith("first frame ms ", StringComparison.Ordinal));
            return line == null ? double.NaN : double.Parse(line["first frame ms ".Length..], CultureInfo.InvariantCulture);
        }
        var results = new Dictionary<string, List<double>> { ["raw"] = new(), ["windowed"] = new(), ["headless"] = new() };
        // The kinds take turns within each round instead of running three in a row, so a drift in
        // the machine's speed is spread over all of them.
        for (int i = 0; i < 3; i++)
            foreach (var kind in results.Keys) results[kind].Add(Child(kind));
        // Index 1 is the middle of exactly three samples. NaN sorts first, so one failed child
        // leaves the lower of the two good times, and two failed ones make the result NaN.
        double Median(string k) => results[k].OrderBy(v => v).ElementAt(1);
        Print($"first frame from process start (median of 3): raw Raylib loop {Median("raw"):0} ms, windowed {Median("windowed"):0} ms ({Median("windowed") / Median("raw"):0.0}x), headless {Median("headless"):0} ms");
    }

    private static int FirstFrameChild(string kind)
    {
        // The start time comes from the operating system, so loading the runtime is part of the
        // figure. Both ends are in UTC, which makes the subtraction valid.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double Elapsed() => (DateTime.UtcNow - started).TotalMilliseconds;
        switch (kind)
        {
            case "raw":
                RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
                RL.InitWindow(1920, 1080, "raw");
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.SkyBlue);
                RL.EndDrawing();
                // Printed before the window closes, so closing it is not counted.
                Print($"first frame ms {Elapsed():0}");
                RL.CloseWindow();
                break;
            case "headless":
            {
                double main = Elapsed();
                GameProcessState.Reset(seed: 5);
                double reset = Elapsed();
                var data = Path.Combine(Path.GetTempPath(), "halvane-first-" + Guid.NewGuid().ToString("N"));
                using (var host = new HeadlessHost(1f / 60f, data))
                {
                    SceneCensus.IsEnabled = false;
                    // Baking art and sound here gives each its own time. Those milliseconds then
                    // appear within the register stage, which runs from the end of the reset and
                    // also covers creating the host.
                    if (Environment.GetEnvironmentVariable("COSTS_WHO") == "1")
                    {
                        double a0 = Elapsed();
                        ArtBook.Bake();
                        double a1 = Elapsed();
                        SoundBank.Bake();
                        Print($"  art {a1 - a0:0} ms, sound and music {Elapsed() - a1:0} ms");
                    }
                    MainScene.Register();
                    double registered = Elapsed();
                    host.Boot(MainScene.NAME);
                    double booted = Elapsed();
                    host.RunFrames(1);
                    Print($"  to Main {main:0} ms, reset {reset - main:0}, register {registered - reset:0}, boot {booted - registered:0}, first tick {Elapsed() - booted:0}");
                    Print($"first frame ms {Elapsed():0}");
                }
                // Deleted only after the using block has disposed the host that was given this
                // folder.
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                break;
            }
            default:
            {
                // Takes "windowed" and every kind not named above.
                GameProcessState.Reset(seed: 5);
                MainScene.Register();
                using var host = new DesktopHost(new DesktopOptions { FrameSeconds = 1f / 60f, VSync = false });
                int seen = 0;
                Action? probe = null;
                // Declared as null first because the lambda posts itself again. Its first run, at
                // the start of frame 1, makes seen 1 and reposts; its second, at the start of
                // frame 2, makes it 2, prints and quits.
                probe = () =>
                {
                    // Posted work runs at the start of a frame: the second run is the end of the first frame.
                    if (++seen == 2)
                    {
                        Print($"first frame ms {Elapsed():0}");
                        App.Quit();
                    }
                    else App.Post(probe!);
                };
                // Posted before Run, so that it is already waiting when the first frame begins.
                App.Post(probe);
                host.Run(MainScene.NAME);
                break;
            }
        }
        return 0;
    }
}
