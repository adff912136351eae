using System.Diagnostics;
using System.Globalization;
using Plinth;
using Plinth.Raylib;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// The start menu left alone in a 1920×1080 window capped at 60 frames a second, then, in the same window with the same
/// textures, a raw Raylib-cs loop that draws only the quads one menu frame submitted (one clear, premultiplied blending,
/// one textured quad each): the processor time of the whole process each takes, a second and a frame, and the ratio.
/// Under Xvfb the GL driver rasterises on the processor, so both figures include its threads. Run:
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Bench -- menu-idle 10
/// </summary>
internal static class MenuIdleRun
{
    private const int WIDTH = 1920, HEIGHT = 1080, FPS = 60;
    private const double WARM_UP_SECONDS = 3;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        GameProcessState.Reset(seed: 5);
        MainScene.Register();
        var quads = new List<RaylibRenderer.SubmittedQuad>();
        var game = new Span();
        var raw = new Span();
        var clock = Stopwatch.StartNew();
        int state = 0;
        double frameMs = 0, renderMs = 0;
        long allocated = 0, measured = 0;
        DesktopHost? host = null;
        RaylibRenderer? renderer = null;
        Action? probe = null;
        probe = () =>
        {
            renderer ??= (RaylibRenderer)Engine.Renderer!;
            switch (state)
            {
                case 0 when clock.Elapsed.TotalSeconds >= WARM_UP_SECONDS:
                    renderer.QuadLog = quads;
                    state = 1;
                    break;
                case 1:
                    renderer.QuadLog = null;
                    FrameStats.IsEnabled = true;
                    game.Start(host!, clock);
                    state = 2;
                    break;
                case 2 when FrameStats.MeasuredFrames > 0 && clock.Elapsed.TotalSeconds < seconds:
                    frameMs += FrameStats.Last.FrameMs;
                    renderMs += FrameStats.Last.RenderMs;
                    allocated += FrameStats.Last.AllocatedBytes;
                    measured++;
                    break;
                case 2:
                    game.Stop(host!, clock);
                    FrameStats.IsEnabled = false;
                    Engine.Renderer = new RawQuads(quads);
                    clock.Restart();
                    state = 3;
                    break;
                case 3 when clock.Elapsed.TotalSeconds >= 1:
                    raw.Start(host!, clock);
                    state = 4;
                    break;
                case 4 when clock.Elapsed.TotalSeconds >= seconds:
                    raw.Stop(host!, clock);
                    Engine.Renderer = renderer;
                    App.Quit();
                    return;
            }
            App.Post(probe!);
        };
        App.TargetFrameRate = FPS;
        App.Post(probe);
        using (host = new DesktopHost(new DesktopOptions { Width = WIDTH, Height = HEIGHT, VSync = false }))
            host.Run(MainScene.NAME);

        measured = Math.Max(1, measured);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle menu frame: {frameMs / measured:0.00} ms of work, {renderMs / measured:0.00} ms of it drawing and presenting; {allocated / (double)measured:0} bytes allocated a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle menu: {game.Cpu * 100:0.0} % of a core at {game.Fps:0.0} fps ({game.MsPerFrame:0.00} ms a frame); raw loop of its {quads.Count} quads: {raw.Cpu * 100:0.0} % at {raw.Fps:0.0} fps ({raw.MsPerFrame:0.00} ms a frame); ratio {game.Cpu / raw.Cpu:0.00} a second, {game.MsPerFrame / raw.MsPerFrame:0.00} a frame (goal at most 1.5)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main thread alone: idle menu {game.MainMsPerFrame:0.00} ms a frame, raw loop {raw.MainMsPerFrame:0.00} ms a frame; ratio {game.MainMsPerFrame / raw.MainMsPerFrame:0.00}"));
        return 0;
    }

    // Processor time and frames over a measured span.
    private sealed class Span
    {
        private TimeSpan _cpu;
        private double _main;
        private long _frames;

        public double Cpu { get; private set; }

        /// <summary>Processor time of the main thread alone (the game's own work and the driver calls it makes), per frame in ms.</summary>
        public double MainMsPerFrame { get; private set; }

        public double Fps { get; private set; }

        public double MsPerFrame => Cpu * 1000 / Math.Max(Fps, 1e-9);

        public void Start(DesktopHost host, Stopwatch clock)
        {
            _cpu = ProcessCpu();
            _main = MainThreadSeconds();
            _frames = host.FramesRun;
            clock.Restart();
        }

        public void Stop(DesktopHost host, Stopwatch clock)
        {
            double s = clock.Elapsed.TotalSeconds;
            Cpu = (ProcessCpu() - _cpu).TotalSeconds / s;
            Fps = (host.FramesRun - _frames) / s;
            MainMsPerFrame = (MainThreadSeconds() - _main) * 1000 / Math.Max(1, host.FramesRun - _frames);
        }

        // The calling thread's user and system time from /proc (clock ticks of 1/100 s); 0 where there is no /proc.
        private static double MainThreadSeconds()
        {
            try
            {
                var stat = File.ReadAllText("/proc/thread-self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
            }
            catch (IOException)
            {
                return 0;
            }
        }

        private static TimeSpan ProcessCpu()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
    }

    // Draws the logged quads with their own textures and nothing else.
    private sealed class RawQuads(List<RaylibRenderer.SubmittedQuad> quads) : IRenderer
    {
        public void Render() => RenderFrameBench.DrawRaw(quads);
    }
}
