/*
 * Draws text in many scripts through the real window and checks the outcome in two ways. The first
 * test saves a screenshot and compares the width of the ink in each row with the width a separate
 * TextShaper computes. The second keeps texts unchanged over many frames and requires that drawing
 * them allocates nothing on the thread. Both build their scene from Lines, whose order matters,
 * because the first test expects the emoji at index 7.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;
using Plinth.Raylib;
using Plinth.UI;
using PlinthTests.Graphics;

namespace PlinthTests.Text;

/// <summary>Text in other scripts drawn in a real window: every glyph comes from a font that has it.</summary>
public sealed class ScriptDrawingTests
{
    // Each line on its own row, dark on white, 64 pixels high.
    internal static readonly string[] Lines = ["Катя Ωμέγα", "ليلى مرحبا", "שלום 42", "नमस्ते दुनिया", "สวัสดี", "안녕하세요 小明", "e\u0301\u0302 Zoë q\u0303", "👨\u200D👩\u200D👧\u200D👦👍🏽🦊", "\U0010FFFD"];

    [WindowFact]
    public void Each_script_draws_with_ink_where_its_letters_are_and_an_unknown_character_is_a_box()
    {
        Scene.Register("ScriptDrawing", () =>
        {
            var cam = SceneObject.Create("Main Camera");
            cam.AddComponent<Camera>().Background = new Color(1f, 1f, 1f);
            var canvas = SceneObject.Create("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Lines.Length; i++)
            {
                var row = SceneObject.Create("Row " + i, canvas.Transform, ui: true);
                var rect = (UiRect)row.Transform;
                // Anchors and pivot at the top left make AnchoredPosition the row's top-left
                // corner. Upward is positive, so row 2 at -20 - 230 starts 250 pixels below the
                // top, which the pixel scan relies on.
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
                rect.SizeDelta = new Vector2(900f, 100f);
                rect.AnchoredPosition = new Vector2(40f, -20f - i * 115f);
                var text = row.AddComponent<UiText>();
                text.Text = Lines[i];
                text.FontSize = 64;
                text.Color = new Color(0f, 0f, 0f);
                text.Align = TextAlign.Left;
            }
        });
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", "scripts.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var host = new DesktopHost(new DesktopOptions { Width = 1920, Height = 1080, Frames = 3, ScreenshotPath = path, FrameSeconds = 1f / 60f }))
            host.Run("ScriptDrawing");
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var shot));
        // The decoded picture is in memory by now, so the folder can go before the comparison.
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        // Each line's ink spans what HarfBuzz's own glyph run for it spans: a conjunct split, an emoji family in four
        // faces or a mark set beside its letter would make the line much longer, a missing glyph shorter.
        var faces = FontLocator.Chain(bold: false).Take(200).Select(f => FontFace.TryOpen(f.Path, f.Index)).OfType<FontFace>().ToList();
        var emoji = FontLocator.EmojiChain().Select(f => FontFace.TryOpen(f.Path, f.Index)).OfType<FontFace>().ToList();
        // This shaper is built here from FontLocator's chains, so the expected widths do not come
        // from the window being tested.
        using var shaper = new TextShaper(faces, emoji);
        for (int i = 0; i < Lines.Length; i++)
        {
            // Matches the layout above: row i starts at 20 + i * 115 and is 100 high, so the last
            // row ends at pixel 1040 of 1080. The scan starts at x = 30, ten pixels left of the
            // rows, to catch ink that hangs over the edge.
            int top = 20 + i * 115, leftmost = int.MaxValue, rightmost = 0;
            bool colour = false;
            for (int x = 30; x < 1200; x++)
            {
                for (int y = top; y < top + 100; y++)
                {
                    var p = shot.GetPixel(x, y);
                    // Near-white pixels are background; one channel at 200 or below is enough to
                    // count as ink.
                    if (p.R > 200 && p.G > 200 && p.B > 200) continue;
                    leftmost = Math.Min(leftmost, x);
                    rightmost = x;
                    // Smoothed black text on white is grey, with equal channels, so a difference
                    // above 60 means a colour picture.
                    colour |= Math.Abs(p.R - p.G) > 60 || Math.Abs(p.G - p.B) > 60;
                }
            }
            // Shape gives the width for a font size of 1, hence the factor 64.
            float expected = shaper.Shape(Lines[i]).Width * 64f;
            // A row without ink leaves leftmost at int.MaxValue and rightmost at 0, which gives a
            // huge negative width and fails the check below.
            float drawn = rightmost - leftmost + 1;
            // The slack covers side bearings and smoothing: for an expected 300 pixels it is 36 +
            // 8 = 44.
            Assert.True(Math.Abs(drawn - expected) <= expected * 0.12f + 8f, $"line {i} (\"{Lines[i]}\") spans {drawn} px, HarfBuzz's run {expected:0} px");
            if (i == 7) Assert.True(colour, "the emoji line is drawn in colour");
        }
        foreach (var f in faces.Concat(emoji)) f.Dispose();
    }

    [WindowFact]
    public void Texts_that_stay_the_same_are_drawn_again_without_allocating()
    {
        using var run = new CleanRun();
        Scene.Register("StillTexts", () =>
        {
            SceneObject.Create("Main Camera").AddComponent<Camera>().Background = new Color(1f, 1f, 1f);
            var canvas = SceneObject.Create("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Lines.Length; i++)
            {
                var row = SceneObject.Create("Row " + i, canvas.Transform, ui: true);
                ((UiRect)row.Transform).SizeDelta = new Vector2(600f, 100f);
                ((UiRect)row.Transform).AnchoredPosition = new Vector2(0f, 400f - i * 100f);
                var text = row.AddComponent<UiText>();
                // Each text has two lines, the second taken from the next entry; the remainder
                // wraps the last one round to entry 0. Sizes from 40 to 48 and wrapping on every
                // other row vary the layout.
                text.Text = Lines[i] + "\n" + Lines[(i + 1) % Lines.Length];
                text.FontSize = 40 + i;
                text.Wrap = i % 2 == 0;
            }
        });
        var perFrame = new List<long>();
        long last = 0;
        int frame = 0;
        Action? probe = null;
        // The probe posts itself again, so it keeps running while the host does. The variable is
        // declared first because the lambda refers to it.
        probe = () =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            // The first five readings are dropped: the first would be measured against last = 0,
            // and the others leave time for fonts, glyphs and layouts to be prepared.
            if (++frame > 5) perFrame.Add(now - last);
            // Read a second time so that growth of the perFrame list is not charged to the next
            // interval. The post below does fall into it, so posting must not allocate either.
            last = GC.GetAllocatedBytesForCurrentThread();
            App.Post(probe!);
        };
        App.Post(probe);
        using (var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 720, Frames = 30, FrameSeconds = 1f / 60f }))
            host.Run("StillTexts");
        // Assert.All passes on an empty list, so this makes sure something was measured.
        Assert.NotEmpty(perFrame);
        Assert.All(perFrame, bytes => Assert.Equal(0, bytes));
    }
}
