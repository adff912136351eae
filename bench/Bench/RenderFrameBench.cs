using BenchmarkDotNet.Attributes;
using Plinth;
using Plinth.Raylib;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Bench;

/// <summary>
/// One 1920×1080 frame of the NoMercy scene with two towers of 150 blocks, drawn by the desktop renderer into a real
/// window (run under Xvfb: xvfb-run -a -s "-screen 0 1920x1080x24"), against a raw Raylib-cs loop that draws only the
/// quads that reach the screen, taken from what the renderer submitted: one clear, premultiplied blending, one
/// textured quad each. The renderer's frame includes its gather, cull and sort, the UI and the present. Goal: at most
/// 1.1 times the raw loop.
/// </summary>
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class RenderFrameBench
{
    private const int WIDTH = 1920, HEIGHT = 1080, BLOCKS_PER_TOWER = 150;
    private NoMercyScene? _scene;
    private RaylibRenderer? _renderer;
    private RaylibRenderer.SubmittedQuad[] _visible = [];

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new NoMercyScene(BLOCKS_PER_TOWER);
        _renderer = OpenWindow(_scene.Host, WIDTH, HEIGHT, "render bench");
        Engine.Renderer = null;

        var log = new List<RaylibRenderer.SubmittedQuad>();
        _renderer.QuadLog = log;
        _renderer.Render();
        _renderer.QuadLog = null;
        _visible = log.Where(OnScreen).ToArray();
        Console.WriteLine($"// {log.Count} quads submitted, {_visible.Count(q => q.Opaque)} of them without blending; {_visible.Length} reach the screen");
    }

    /// <summary>
    /// Opens a window of <paramref name="width"/>×<paramref name="height"/>, uncapped, and draws the scene of
    /// <paramref name="host"/> into it for a few frames (textures uploaded, layout done); the renderer stays the engine's.
    /// </summary>
    internal static RaylibRenderer OpenWindow(HeadlessHost host, int width, int height, string title)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.SetConfigFlags(0);
        RL.InitWindow(width, height, title);
        RL.SetTargetFPS(0);
        App.IsHeadless = false;
        App.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var renderer = new RaylibRenderer();
        Engine.Renderer = renderer;
        host.RunFrames(10);
        return renderer;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _renderer?.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
        App.IsHeadless = true;
        _scene?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawVisibleQuads() => DrawRaw(_visible);

    /// <summary>One frame of a raw Raylib-cs loop: a clear, premultiplied blending, one textured quad each, then the present.</summary>
    internal static void DrawRaw(IReadOnlyList<RaylibRenderer.SubmittedQuad> quads)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Rlgl.SetTexture(q.TextureId);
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
    }

    [Benchmark]
    public void PlinthFrame() => _renderer!.Render();

    private static bool OnScreen(RaylibRenderer.SubmittedQuad q)
    {
        float minX = MathF.Min(MathF.Min(q.C0.X, q.C1.X), MathF.Min(q.C2.X, q.C3.X));
        float maxX = MathF.Max(MathF.Max(q.C0.X, q.C1.X), MathF.Max(q.C2.X, q.C3.X));
        float minY = MathF.Min(MathF.Min(q.C0.Y, q.C1.Y), MathF.Min(q.C2.Y, q.C3.Y));
        float maxY = MathF.Max(MathF.Max(q.C0.Y, q.C1.Y), MathF.Max(q.C2.Y, q.C3.Y));
        return maxX >= 0f && minX <= WIDTH && maxY >= 0f && minY <= HEIGHT;
    }
}
