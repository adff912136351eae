/*
 * Runs the desktop host against missing, dead and working displays and checks what it reports or
 * draws. The window tests register a scene, run it for a fixed number of frames and, where the
 * picture matters, decode the screenshot and compare chosen pixels. Environment variables and
 * engine state belong to the whole process, so the tests put them back in a finally block;
 * skipping that would leak into later tests.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;
using Plinth.Raylib;
using Plinth.UI;

namespace PlinthTests.Graphics;

public sealed class DesktopHostTests
{
    [Fact]
    public void Without_a_display_the_host_says_how_to_run_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // One variable is removed and the other left empty, because both forms have to count
            // as having no display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "");

            Assert.False(DesktopHost.IsDisplayAvailable(out var message));
            Assert.Contains("--headless", message);
            Assert.DoesNotContain('\n', message);
            // Run has to refuse by itself, even when the caller has not asked IsDisplayAvailable
            // first.
            Assert.Throws<InvalidOperationException>(() => new DesktopHost().Run("Main"));

            // DISPLAY is still unset here, so a Wayland name alone must turn the answer to true.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "wayland-0");
            Assert.True(DesktopHost.IsDisplayAvailable(out _));
        }
        finally
        {
            // Without this, window tests that look for a display later in the process would see
            // the changed values.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [WindowFact]
    public void A_window_on_a_display_that_does_not_answer_is_an_error_even_after_another_window_closed()
    {
        // The case is about an X connection, so it returns early, and counts as passed, where the
        // X11 library cannot be loaded.
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _)) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Scene.Register("Blank", () => SceneObject.Create("Main Camera").AddComponent<Camera>());
        try
        {
            // The window before leaves its graphics library unloaded behind it: nothing may draw through it again.
            using (var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 180, Frames = 1 }))
                host.Run("Blank");

            // No X server listens there.
            Environment.SetEnvironmentVariable("DISPLAY", ":9876");
            // A Wayland name has to be absent for the failure to show: with one set, opening the
            // connection gives null instead of an error, as checked further down.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<InvalidOperationException>(() => new DesktopHost(new DesktopOptions { Width = 320, Height = 180, Frames = 1 }).Run("Blank"));
            // The message must name the display that was tried, so the user can see which setting
            // is wrong.
            Assert.Contains(":9876", e.Message);

            // With a Wayland display beside it, or no X display at all, the window is left to find its own way.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "wayland-0");
            // Null means there is no connection to hold, not a failure. Two tries a millisecond
            // apart keep the test short should the code try to connect after all.
            Assert.Null(DisplayConnection.Open(tries: 2, retryMs: 1));
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Assert.Null(DisplayConnection.Open(tries: 2, retryMs: 1));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Engine.Shutdown();
        }
    }

    /// <summary>
    /// A positive target wins over the refresh rate, even in a capture (50 stays 50). Targets of -1
    /// and 0 take the refresh rate, or the fallback when that is 0. A capture with a target of -1
    /// gives 0 whatever the 60 Hz display says.
    /// </summary>
    [Theory]
    [InlineData(-1, 144, false, 144)]
    [InlineData(-1, 0, false, DesktopHost.FALLBACK_FRAMES_PER_SECOND)]
    [InlineData(0, 75, false, 75)]
    [InlineData(30, 144, false, 30)]
    [InlineData(-1, 60, true, 0)]
    [InlineData(50, 60, true, 50)]
    public void The_platform_default_frame_rate_is_the_displays_refresh_and_sixty_without_one(int target, int refresh, bool capture, int expected) =>
        Assert.Equal(expected, DesktopHost.FramesPerSecondFor(target, refresh, capture));

    [WindowFact]
    public void A_window_frame_shows_the_world_through_the_camera_and_the_overlay_on_top()
    {
        Scene.Register("DesktopHostTests", () =>
        {
            var cam = SceneObject.Create("Main Camera");
            cam.Transform.Position = new Vector3(0, 0, -15);
            cam.AddComponent<Camera>().Background = new Color(0f, 0f, 1f);

            var picture = new Image(64, 64);
            picture.Fill(new Color(1f, 0f, 0f));
            // Painted over the red fill, so the order of these two calls matters: columns 0 to 31
            // end up yellow and 32 to 63 stay red.
            picture.FillRect(0, 0, 32, 64, new Color(1f, 1f, 0f));
            var block = SceneObject.Create("Block");
            // Left half yellow, right half red; mirrored by a negative scale, so red shows on the left.
            block.Transform.LocalScale = new Vector3(-4f, 4f, 1f);
            block.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture.FromImage(picture), 64f);

            var canvas = SceneObject.Create("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var badge = SceneObject.Create("Badge", canvas.Transform, ui: true);
            var rect = (UiRect)badge.Transform;
            // Anchors and pivot share the top left corner, so the badge starts at pixel (0, 0) of
            // the screenshot without needing an offset.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(200, 100);
            badge.AddComponent<UiImage>().Color = new Color(0f, 1f, 0f);
        });
        // The process id keeps test runs going on side by side from writing the same file.
        var path = Path.Combine(Path.GetTempPath(), $"plinth-window-{Environment.ProcessId}.png");
        try
        {
            // A fixed frame time makes the run independent of the machine's speed. The host is
            // disposed before the file is read and before the engine is shut down.
            using (var host = new DesktopHost(new DesktopOptions { Width = 960, Height = 540, Frames = 3, ScreenshotPath = path, FrameSeconds = 1f / 60f }))
            {
                host.Run("DesktopHostTests");
                Assert.Equal(3, host.FramesRun);
                Assert.True(host.ScreenshotWritten);
            }

            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var shot));
            Assert.Equal((960, 540), (shot.Width, shot.Height));
            // 4 units at depth 15 with a 60° field of view: 4 × 270 / tan 30° / 15 ≈ 125 pixels wide, centred.
            Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(480 - 30, 270));
            // The block reaches about 62 pixels to either side of the middle, so 30 pixels away is
            // inside it and 80 pixels away shows the blue background.
            Assert.Equal(new Color32(255, 255, 0, 255), shot.GetPixel(480 + 30, 270));
            Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(480 + 80, 270));
            Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel(10, 10));
            // The 200 by 100 badge is drawn at half size in this window, about 100 by 50 pixels.
            // The point (95, 45) is therefore just inside its corner and (105, 55) just outside.
            Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel(95, 45));
            Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(105, 55));
        }
        finally
        {
            Engine.Shutdown();
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_capture_that_draws_only_its_last_frame_shows_what_drawing_every_frame_shows()
    {
        // Half-see-through pictures over the sky: on the one drawn frame each is uploaded as it is first drawn.
        Scene.Register("LastFrameOnly", () =>
        {
            var cam = SceneObject.Create("Main Camera");
            cam.Transform.Position = new Vector3(0, 0, -15);
            cam.AddComponent<Camera>().Background = new Color(0f, 0f, 1f);
            foreach (var (x, colour) in new[] { (-3f, new Color(1f, 0f, 0f, 0.5f)), (3f, new Color(0f, 1f, 0f, 0.5f)) })
            {
                var picture = new Image(32, 32);
                picture.Fill(colour);
                var pane = SceneObject.Create("Pane");
                pane.Transform.Position = new Vector3(x, 0f, 0f);
                pane.Transform.LocalScale = new Vector3(4f, 4f, 1f);
                pane.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture.FromImage(picture), 32f);
            }
        });
        // Runs the registered scene in a new window and returns its screenshot; null leaves the
        // number of drawn frames at the default and 1 draws the last frame alone. The engine is
        // shut down after each run, so the second capture cannot profit from textures uploaded in
        // the first.
        Image Capture(int? drawn)
        {
            var path = Path.Combine(Path.GetTempPath(), $"plinth-last-frame-{Guid.NewGuid():N}.png");
            try
            {
                using (var host = new DesktopHost(new DesktopOptions { Width = 640, Height = 360, Frames = 3, DrawnFrames = drawn, ScreenshotPath = path, FrameSeconds = 1f / 60f }))
                {
                    host.Run("LastFrameOnly");
                    // Frames that are not drawn still count as run, so the scene is equally far
                    // along in both captures.
                    Assert.Equal(3, host.FramesRun);
                    Assert.True(host.ScreenshotWritten);
                }
                Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var shot));
                return shot!;
            }
            finally
            {
                Engine.Shutdown();
                File.Delete(path);
            }
        }

        var everyFrame = Capture(null);
        var lastOnly = Capture(1);
        // Compares the raw bytes, so a difference in a single channel of one pixel fails.
        Assert.Equal(everyFrame.Pixels, lastOnly.Pixels);
        // Half red over blue, blended as premultiplied pictures are (3 units left of the middle, about 62 pixels at this depth).
        var pane = lastOnly.GetPixel(320 - 62, 180);
        // Half of full red is about 128, and the blue behind keeps the other half, about 127.
        // Applying alpha twice would leave red near 64.
        Assert.InRange(pane.R, 120, 135);
        Assert.InRange(pane.B, 120, 135);
    }

    [WindowFact]
    public void A_text_cut_inside_an_emoji_draws_instead_of_stopping_the_window()
    {
        Scene.Register("HalfEmojiText", () =>
        {
            var cam = SceneObject.Create("Main Camera");
            cam.Transform.Position = new Vector3(0, 0, -15);
            cam.AddComponent<Camera>();
            var canvas = SceneObject.Create("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var label = SceneObject.Create("Label", canvas.Transform, ui: true);
            ((UiRect)label.Transform).SizeDelta = new Vector2(600, 100);
            // A nickname cut after the first half of a surrogate pair, then a lone second half.
            label.AddComponent<UiText>().Text = "Zo\uD83E \uDD8A!";
        });
        try
        {
            // Being declared inside the try block, the host is disposed before the finally block
            // shuts the engine down.
            using var host = new DesktopHost(new DesktopOptions { Width = 640, Height = 360, Frames = 3, FrameSeconds = 1f / 60f });
            host.Run("HalfEmojiText");
            // Reaching the third frame is the whole check: an exception while the text is laid out
            // or drawn would leave Run early.
            Assert.Equal(3, host.FramesRun);
        }
        finally
        {
            Engine.Shutdown();
        }
    }
}
