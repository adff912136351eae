using System.Diagnostics;
using System.Globalization;
using Plinth;
using Plinth.Raylib;
using Vantora.GameScene;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Bench;

/// <summary>
/// The start menu left alone in a 1920×1080 window capped at 60 frames a second, beside a raw Raylib-cs loop capped
/// alike that draws only the quads the game's menu frame submitted (one clear, premultiplied blending, one textured quad
/// each): the processor time each takes a second, and the ratio. Run under Xvfb:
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
        double gameCpu = 0;
        long gameFrames = 0;
        var clock = Stopwatch.StartNew();
        TimeSpan cpuAtStart = default;
        long framesAtStart = 0;
        int state = 0;
        double frameMs = 0, renderMs = 0;
        long allocated = 0, measured = 0;
        DesktopHost? host = null;
        Action? probe = null;
        probe = () =>
        {
            var renderer = (RaylibRenderer)Engine.Renderer!;
            if (state == 0 && clock.Elapsed.TotalSeconds >= WARM_UP_SECONDS)
            {
                state = 1;
                renderer.QuadLog = quads;
            }
            else if (state == 1)
            {
                renderer.QuadLog = null;
                FrameStats.IsEnabled = true;
                state = 2;
                cpuAtStart = Cpu();
                framesAtStart = host!.FramesRun;
                clock.Restart();
            }
            else if (state == 2 && FrameStats.MeasuredFrames > 0)
            {
                frameMs += FrameStats.Last.FrameMs;
                renderMs += FrameStats.Last.RenderMs;
                allocated += FrameStats.Last.AllocatedBytes;
                measured++;
            }
            if (state == 2 && clock.Elapsed.TotalSeconds >= seconds)
            {
                gameCpu = (Cpu() - cpuAtStart).TotalSeconds / clock.Elapsed.TotalSeconds;
                gameFrames = host!.FramesRun - framesAtStart;
                App.Quit();
                return;
            }
            App.Post(probe!);
        };
        App.TargetFrameRate = FPS;
        App.Post(probe);
        using (host = new DesktopHost(new DesktopOptions { Width = WIDTH, Height = HEIGHT, VSync = false }))
            host.Run(MainScene.NAME);
        double gameFps = gameFrames / seconds;

        // The raw loop: the same quads, nothing else.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.InitWindow(WIDTH, HEIGHT, "raw");
        RL.SetTargetFPS(FPS);
        var textures = new Dictionary<uint, bool>();
        clock.Restart();
        long rawFrames = 0;
        TimeSpan rawStart = default;
        bool measuring = false;
        while (!RL.WindowShouldClose())
        {
            if (!measuring && clock.Elapsed.TotalSeconds >= WARM_UP_SECONDS)
            {
                measuring = true;
                rawStart = Cpu();
                clock.Restart();
            }
            if (measuring && clock.Elapsed.TotalSeconds >= seconds) break;
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
            foreach (var q in quads)
            {
                // The game's texture ids mean nothing in this window: the default texture stands in, at the same cost.
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
                Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y);
                Rlgl.Vertex2f(q.C0.X, q.C0.Y);
                Rlgl.TexCoord2f(q.Uv.X, q.Uv.W);
                Rlgl.Vertex2f(q.C1.X, q.C1.Y);
                Rlgl.TexCoord2f(q.Uv.Z, q.Uv.W);
                Rlgl.Vertex2f(q.C2.X, q.C2.Y);
                Rlgl.TexCoord2f(q.Uv.Z, q.Uv.Y);
                Rlgl.Vertex2f(q.C3.X, q.C3.Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            RL.EndBlendMode();
            RL.EndDrawing();
            if (measuring) rawFrames++;
        }
        double rawCpu = (Cpu() - rawStart).TotalSeconds / clock.Elapsed.TotalSeconds;
        RL.CloseWindow();
        measured = Math.Max(1, measured);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle menu frame: {frameMs / measured:0.00} ms of work, {renderMs / measured:0.00} ms of it drawing; {allocated / (double)measured:0} bytes allocated a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle menu: {gameCpu * 100:0.0} % of a core at {gameFps:0.0} fps ({gameCpu * 1000 / gameFps:0.00} ms a frame); raw loop of its {quads.Count} quads: {rawCpu * 100:0.0} % at {rawFrames / seconds:0.0} fps ({rawCpu * 1000 / (rawFrames / seconds):0.00} ms a frame); ratio {gameCpu / rawCpu:0.00} a second, {gameCpu / gameFps / (rawCpu / (rawFrames / seconds)):0.00} a frame (goal at most 1.5)"));
        return 0;
    }

    private static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
