using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;
using Plinth.Raylib;
using Vantora.GameLogic;
using Vantora.GameScene;

namespace GameTests.Screens;

/// <summary>
/// Runs the real "Main" scene in a window (under Xvfb in CI) for a number of fixed 1/60-s frames, calling back before
/// every frame so a test can set the scene up as players would have, and saves the last frame under screenshots/.
/// </summary>
internal static class ScreenCapture
{
    private const string SCENE = "Main (capture)";

    public static string Directory
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            System.IO.Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static Image Run(string file, int frames, Action<int> beforeFrame, int seed = 11, Action? afterReset = null)
    {
        var path = Path.Combine(Directory, file);
        var data = GameRun.NewDataPath("capture");
        try
        {
            using var run = GameRun.Start(seed);
            afterReset?.Invoke();
            App.SetDataPath(data);
            MainScene.Register();
            Scene.Register(SCENE, () =>
            {
                MainScene.Build();
                SceneObject.Create("Capture script").AddComponent<Probe>().BeforeFrame = beforeFrame;
            });
            using (var host = new DesktopHost(new DesktopOptions { Frames = frames, DrawnFrames = 1, ScreenshotPath = path, FrameSeconds = 1f / 60f, VSync = false }))
            {
                host.Run(SCENE);
                Assert.True(host.ScreenshotWritten, "no screenshot written");
            }

            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var shot));
            return shot!;
        }
        finally
        {
            if (System.IO.Directory.Exists(data)) System.IO.Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Share of the pixels of a region (sampled every other pixel) that pass <paramref name="test"/>.</summary>
    public static double Share(Image img, int x0, int y0, int w, int h, Func<Color32, bool> test)
    {
        int n = 0, hits = 0;
        for (var y = y0; y < Math.Min(y0 + h, img.Height); y += 2)
            for (var x = x0; x < Math.Min(x0 + w, img.Width); x += 2)
            {
                n++;
                if (test(img.GetPixel(x, y))) hits++;
            }

        return n == 0 ? 0 : (double)hits / n;
    }

    public static bool Near(Color32 p, Color c, int tolerance = 30) =>
        Math.Abs(p.R - c.R * 255f) < tolerance && Math.Abs(p.G - c.G * 255f) < tolerance && Math.Abs(p.B - c.B * 255f) < tolerance;

    /// <summary>The dark ink of the menu's panels.</summary>
    public static bool IsInk(Color32 p) => p.R < 60 && p.G < 65 && p.B < 90 && p.B > p.R;

    private sealed class Probe : Script
    {
        private int _frame;
        public Action<int>? BeforeFrame;

        protected override void Update() => BeforeFrame?.Invoke(_frame++);
    }
}
