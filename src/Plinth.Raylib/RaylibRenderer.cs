using System.Numerics;
using Plinth.Graphics;
using Plinth.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Plinth.Raylib;

/// <summary>
/// Draws each frame into the open Raylib window: the world back to front through the main camera's
/// perspective (sprites, particles, world texts), then the screen overlay scaled from its reference canvas.
/// No depth buffer and no face culling (a negative scale mirrors). Textures are uploaded on first use and
/// packed in atlas pages. Main thread only; the engine calls <see cref="Render"/> from its frame.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly RenderList _world = new();
    private Raylib_cs.BlendMode _blend = Raylib_cs.BlendMode.Alpha;
    private string? _capturePath;

    private const int SWEEP_FRAMES = 60;
    private int _framesToSweep = SWEEP_FRAMES;

    /// <summary>Atlas pages in use (for diagnostics).</summary>
    public int AtlasPageCount => _textures.PageCount;

    /// <summary>Textures uploaded and not yet freed, the glyph atlas not counted (for diagnostics and tests).</summary>
    public int LiveTextureCount => _textures.LiveCount;

    /// <summary>Saves the next rendered frame as a PNG at <paramref name="path"/> (the folder must exist).</summary>
    public void RequestCapture(string path) => _capturePath = path;

    /// <summary>True once the requested capture was written.</summary>
    public bool CaptureWritten { get; private set; }

    // Off for the frames of a capture run that nobody keeps; a capture asked for draws its frame all the same.
    internal bool IsDrawing { get; set; } = true;

    /// <summary>Draws one frame and presents it. Called by the engine once per frame.</summary>
    public void Render()
    {
        if (!IsDrawing && _capturePath == null && !App.HasCaptureRequest) return;
        // Uploads of textures nobody holds any more are freed now and then, on this thread, where the GPU lives.
        if (--_framesToSweep <= 0)
        {
            _framesToSweep = SWEEP_FRAMES;
            _textures.Sweep();
        }
        _fonts.BeginFrame();
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        var camera = Camera.Main;
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        SetBlend(Raylib_cs.BlendMode.AlphaPremultiply);

        if (camera != null) DrawWorld(camera.GetProjection(width, height), camera);
        else RL.ClearBackground(ToRaylib(new Color(0f, 0f, 0f)));
        DrawUi(width, height);

        SetBlend(Raylib_cs.BlendMode.Alpha);
        // A capture the game asked for while this frame was updated shows the frame it asked in.
        if ((_capturePath ?? App.TakeCaptureRequest()) is { } path)
        {
            _capturePath = null;
            // Draws are batched: flush them, or the capture misses the last ones.
            Rlgl.DrawRenderBatchActive();
            var shot = RL.LoadImageFromScreen();
            CaptureWritten = RL.ExportImage(shot, path);
            RL.UnloadImage(shot);
            if (!CaptureWritten) Log.Warning($"Could not write the screenshot to \"{path}\".");
        }

        RL.EndDrawing();
    }

    /// <summary>Uploads <paramref name="texture"/> now (into an atlas page when it fits) unless it is already up to date.</summary>
    public void Prepare(Texture texture) => _textures.Resolve(texture, new RectI(0, 0, texture.Width, texture.Height));

    /// <summary>Frees the upload of <paramref name="texture"/>; drawn again, it is uploaded again.</summary>
    public void Release(Texture texture) => _textures.Release(texture);

    /// <summary>Frees the textures and fonts. Call before the window closes.</summary>
    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }

    private Sprite? _softDisc;

    /// <summary>Quads submitted by the last frames, when a benchmark asks for them (null otherwise).</summary>
    internal List<SubmittedQuad>? QuadLog { get; set; }

    /// <summary>One textured quad as submitted: GPU texture, texture coordinates, screen corners, premultiplied tint.</summary>
    internal readonly record struct SubmittedQuad(uint TextureId, Vector4 Uv, Vector2 C0, Vector2 C1, Vector2 C2, Vector2 C3, Raylib_cs.Color Tint, bool Opaque);

    private void DrawWorld(Projection projection, Camera camera)
    {
        // Only what reaches into the view is gathered; the order is sorted again only when it changed.
        _world.Gather(projection, camera.Transform.Position.Z + camera.Far);
        var items = _world.Items;

        // The backmost pictures that are fully opaque (the sky, the ground) need no blending; when the first of them
        // covers the whole screen, the clear beneath it would be painted over anyway.
        int opaque = 0;
        while (opaque < items.Count && IsOpaqueSprite(items[opaque])) opaque++;
        if (opaque == 0 || !CoversScreen((SpriteRenderer)items[0].Source, projection))
            RL.ClearBackground(ToRaylib(camera.Background));

        if (opaque > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            for (int i = 0; i < opaque; i++) DrawSprite((SpriteRenderer)items[i].Source, projection, blended: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        for (int i = opaque; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case RenderKind.Sprite:
                    DrawSprite((SpriteRenderer)item.Source, projection);
                    break;
                case RenderKind.Text:
                    DrawWorldText((WorldText)item.Source, projection);
                    break;
                case RenderKind.Particles:
                    DrawParticles((ParticleSystem)item.Source, projection);
                    break;
            }
        }
    }

    private static bool IsOpaqueSprite(in RenderItem item) =>
        item.Kind == RenderKind.Sprite && item.Source is SpriteRenderer { Sprite.IsOpaque: true } r && r.Color.A >= 1f && r.Material.Tint.A >= 1f;

    // Whether the sprite, unturned, spans every pixel of the screen.
    private static bool CoversScreen(SpriteRenderer renderer, Projection projection)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!TryCorners(renderer, projection, corners)) return false;
        bool upright = MathF.Abs(corners[0].X - corners[1].X) < 0.5f && MathF.Abs(corners[1].Y - corners[2].Y) < 0.5f;
        float minX = MathF.Min(corners[0].X, corners[2].X), maxX = MathF.Max(corners[0].X, corners[2].X);
        float minY = MathF.Min(corners[0].Y, corners[2].Y), maxY = MathF.Max(corners[0].Y, corners[2].Y);
        return upright && minX <= 0f && minY <= 0f && maxX >= projection.ScreenWidth && maxY >= projection.ScreenHeight;
    }

    private void DrawSprite(SpriteRenderer renderer, Projection projection, bool blended = true)
    {
        Span<Vector2> screen = stackalloc Vector2[4];
        if (!TryCorners(renderer, projection, screen)) return;
        DrawTexturedQuad(renderer.Sprite!, screen, renderer.Color * renderer.Material.Tint, blended);
    }

    // The sprite's corners on screen, top-left, bottom-left, bottom-right, top-right of the picture.
    private static bool TryCorners(SpriteRenderer renderer, Projection projection, Span<Vector2> screen)
    {
        var sprite = renderer.Sprite!;
        float w = sprite.WorldWidth, h = sprite.WorldHeight;
        var left = -sprite.Pivot.X * w;
        var bottom = -sprite.Pivot.Y * h;
        float right = left + w, top = bottom + h;
        if (renderer.FlipX) (left, right) = (-left, -right);
        if (renderer.FlipY) (bottom, top) = (-bottom, -top);

        var m = renderer.Transform.LocalToWorld;
        return Project(projection, Vector3.Transform(new Vector3(left, top, 0f), m), out screen[0])
            && Project(projection, Vector3.Transform(new Vector3(left, bottom, 0f), m), out screen[1])
            && Project(projection, Vector3.Transform(new Vector3(right, bottom, 0f), m), out screen[2])
            && Project(projection, Vector3.Transform(new Vector3(right, top, 0f), m), out screen[3]);
    }

    private void DrawParticles(ParticleSystem system, Projection projection)
    {
        var sprite = system.Sprite ?? (_softDisc ??= MakeSoftDisc());
        float aspect = sprite.WorldHeight / MathF.Max(sprite.WorldWidth, 1e-6f);
        Span<Vector2> screen = stackalloc Vector2[4];
        foreach (ref readonly var p in system.Particles)
        {
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            if (!projection.TryWorldToScreen(p.Position, out var centre, out var ppu)) continue;
            float hw = p.Size * 0.5f * ppu, hh = hw * aspect;
            float rad = p.Rotation * Mathx.DEG_TO_RAD;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            // Screen y grows downward, so a counter-clockwise turn in the world is clockwise here.
            Vector2 Corner(float x, float y) => new(centre.X + x * c + y * s, centre.Y - x * s + y * c);
            screen[0] = Corner(-hw, -hh);
            screen[1] = Corner(-hw, hh);
            screen[2] = Corner(hw, hh);
            screen[3] = Corner(hw, -hh);
            DrawTexturedQuad(sprite, screen, p.Color);
        }
    }

    private static Sprite MakeSoftDisc()
    {
        const int size = 64;
        var img = new Image(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - size / 2f) / (size / 2f), dy = (y + 0.5f - size / 2f) / (size / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01((1f - d) * 2.2f);
                int i = (y * size + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = 255;
                img.Pixels[i + 3] = (byte)MathF.Round(a * a * 255f);
            }
        }
        var tex = Texture.FromImage(img, "Particle");
        return Sprite.Create(tex, new RectI(0, 0, size, size), new Vector2(0.5f, 0.5f), size, "Particle");
    }

    private static bool Project(Projection projection, Vector3 world, out Vector2 screen) => projection.TryWorldToScreen(world, out screen, out _);

    // Corners in the order top-left, bottom-left, bottom-right, top-right of the picture.
    private void DrawTexturedQuad(Sprite sprite, ReadOnlySpan<Vector2> corners, Color tint, bool blended = true)
    {
        int uploads = _textures.Uploads;
        var (id, uv) = _textures.Resolve(sprite.Texture, sprite.Rect);
        // A picture drawn for the first time was just uploaded, which left the blend mode of its atlas copy behind.
        if (_textures.Uploads != uploads) _blend = UNKNOWN_BLEND;
        // The opaque pass runs with blending off and needs no blend mode of its own.
        if (blended) SetBlend(Raylib_cs.BlendMode.AlphaPremultiply);
        var c = Premultiplied(tint);
        QuadLog?.Add(new SubmittedQuad(id, uv, corners[0], corners[1], corners[2], corners[3], c, !blended));
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawWorldText(WorldText text, Projection projection)
    {
        if (!projection.TryWorldToScreen(text.Transform.Position, out var anchor, out var ppu)) return;
        var pixelSize = text.Size * MathF.Abs(text.Transform.LossyScale.Y) * ppu;
        if (pixelSize < 2f) return;
        DrawTextBlock(text.Text, text.Bold, pixelSize, text.Color, text.Align, anchor.X, anchor.Y, wrapWidth: 0f);
    }

    // Set again whatever the blend mode was thought to be.
    private const Raylib_cs.BlendMode UNKNOWN_BLEND = (Raylib_cs.BlendMode)(-1);

    private void SetBlend(Raylib_cs.BlendMode mode)
    {
        if (_blend == mode) return;
        RL.EndBlendMode();
        RL.BeginBlendMode(mode);
        _blend = mode;
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static Raylib_cs.Color Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Raylib_cs.Color(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float unit) => (byte)(Math.Clamp(unit, 0f, 1f) * 255f + 0.5f);
}
