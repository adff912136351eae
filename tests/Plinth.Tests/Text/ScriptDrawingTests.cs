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
    internal static readonly string[] Lines = ["Катя Ωμέγα", "ليلى", "小明", "🦊🐼🎉", "\U000E0067"];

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
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
                rect.SizeDelta = new Vector2(900f, 100f);
                rect.AnchoredPosition = new Vector2(40f, -40f - i * 110f);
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
        // Every line's ink reaches as far right as its last glyph: a glyph that failed to load leaves the end blank.
        int[] reaches = [300, 120, 125, 170, 80];
        for (int i = 0; i < Lines.Length; i++)
        {
            int top = 40 + i * 110, rightmost = 0;
            for (int x = 40; x < 940; x++)
                for (int y = top; y < top + 100; y++)
                    if (shot.GetPixel(x, y).R < 128) rightmost = x;
            Assert.True(rightmost >= reaches[i], $"line {i} (\"{Lines[i]}\") ends at {rightmost}, short of {reaches[i]}");
        }
    }
}
