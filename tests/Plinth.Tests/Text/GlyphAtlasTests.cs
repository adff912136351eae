/*
 * Checks that a glyph atlas too small for what is asked of it empties itself and paints glyphs
 * again on request. The test opens a real window through DesktopHost, where the Fill script does
 * the drawing inside Update and hands its counts back through the Report callback. The asserts on
 * those counts run after the host has closed.
 */
using Plinth;
using Plinth.Raylib;
using PlinthTests.Graphics;

namespace PlinthTests.Text;

/// <summary>The glyph atlas holds what is drawn lately and stays one page however many names come and go.</summary>
public sealed class GlyphAtlasTests
{
    [WindowFact]
    public void A_full_atlas_is_emptied_and_glyphs_are_painted_again_on_demand()
    {
        using var run = new CleanRun();
        (int Resets, int Held, bool Painted, int Drawn) seen = default;
        // If Update never gets as far as reporting, seen keeps its default and the check on Resets
        // fails with 0.
        Scene.Register("Glyphs", () => SceneObject.Create("Fill").AddComponent<Fill>().Report = r => seen = r);
        using (var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 180, Frames = 3, FrameSeconds = 1f / 60f }))
            host.Run("Glyphs");
        Assert.True(seen.Resets > 0, "a small atlas filled up");
        // Fill asks for 26 letters at 3 sizes, 78 glyphs, so at most 77 may still be held.
        Assert.InRange(seen.Held, 1, seen.Drawn - 1);
        Assert.True(seen.Painted, "a glyph asked for again after the atlas was emptied is painted again");
    }

    private sealed class Fill : Script
    {
        public Action<(int, int, bool, int)> Report { get; set; } = null!;

        protected internal override void Update()
        {
            // Report is set after AddComponent and cleared once used, so the work runs once
            // although the host draws three frames.
            if (Report == null) return;
            var faces = FontLocator.Chain(bold: false).Take(3).Select(f => FontFace.TryOpen(f.Path, f.Index)).OfType<FontFace>().ToList();
            Assert.NotEmpty(faces);
            using var atlas = new GlyphAtlas(size: 256);
            var face = faces[0];
            int drawn = 0;
            for (char c = 'A'; c <= 'Z'; c++)
            {
                Assert.True(face.Font.TryGetNominalGlyph(c, out uint glyph));
                foreach (int size in new[] { 32, 48, 64 })
                {
                    atlas.Get(face, glyph, size);
                    drawn++;
                }
            }
            face.Font.TryGetNominalGlyph('A', out uint a);
            // The letter A came first in the loop, so a later emptying has dropped it; a non-empty
            // area wider than 20 pixels shows it was painted anew.
            var again = atlas.Get(face, a, 64);
            Report((atlas.Resets, atlas.GlyphCount, !again.IsEmpty && again.Width > 20, drawn));
            Report = null!;
            foreach (var f in faces) f.Dispose();
        }
    }
}
