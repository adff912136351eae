using Plinth.Graphics;
using Plinth.Imaging;

namespace GameTests.Executable;

/// <summary>What a player sees of a computer-played Coop round, captured after a fixed number of fixed-length frames.</summary>
public sealed class ScreenshotTests
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(240);

    [DisplayFact]
    public void Twenty_blocks_into_a_coop_round_the_screen_shows_sky_crane_stack_and_height_flag()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "coop-bot-seed3-2900.png");
        var (code, output, errors) = AppRun.Run(s_limit, "--mode", "Coop", "--bot", "--seed", "3", "--no-hub", "--screenshot", path, "--frames", "2900");
        Assert.True(code == 0, errors);
        // Fixed frames make the moment the same on any machine: about twenty blocks stand by now.
        var placed = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"blocks (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(placed, 18, 30);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
        Assert.Equal((1920, 1080), (shot!.Width, shot.Height));

        // Sky in both upper corners, above the cards and the gauge, beside the crane.
        // (Clouds drift lower down; the strip above the cards and the gauge stays clear.)
        Assert.True(Share(shot, 0, 20, 700, 130, IsSky) > 0.95, "upper left is not sky");
        Assert.True(Share(shot, 1300, 20, 520, 130, IsSky) > 0.95, "upper right is not sky");
        // The stack stands in a tall column in the middle of the lower half; beside it, only sky.
        // (A row may fall on the pale seam between two blocks.)
        var rows = Enumerable.Range(0, 12).Select(i => 620 + i * 40).ToArray();
        var stacked = rows.Count(y => Share(shot, 810, y, 300, 4, p => !IsSky(p)) > 0.35);
        Assert.True(stacked >= rows.Length - 1, $"the stack shows in {stacked} of {rows.Length} rows");
        // Below the column of player cards.
        var lowerLeft = Share(shot, 0, 660, 500, 420, IsSky);
        Assert.True(lowerLeft > 0.95, $"the lower left is sky only at {lowerLeft:P0}; one pixel {Pixel(shot, 10, 1070)}");
        // The crane's jib across the top, the red height flag beside the stack.
        // The jib stands clear of the top edge, with sky above it.
        Assert.True(Count(shot, 0, 60, 1920, 200, p => Near(p, 0xF6, 0xB7, 0x3C, 40)) > 500, "no crane in view");
        Assert.True(Count(shot, 960, 300, 600, 500, p => Near(p, 0xE8, 0x50, 0x5B, 40)) > 300, "no height flag in view");

        // The stack with its owners' marks as painted, then as seen with protanopia, deuteranopia and tritanopia.
        var stack = Crop(shot, 660, 300, 600, 780);
        File.WriteAllBytes(Path.Combine(dir, "coop-bot-seed3-2900-colour-vision.png"), Png.Encode(GameTests.Stage.ColourVision.SideBySide(stack)));
    }

    private static Image Crop(Image img, int x0, int y0, int w, int h)
    {
        var part = new Image(w, h);
        for (int y = 0; y < h; y++) Array.Copy(img.Pixels, ((y0 + y) * img.Width + x0) * 4, part.Pixels, y * w * 4, w * 4);
        return part;
    }

    // Mode, frames (fixed 1/60 s) to a tower of about 20 m with seed 3, window size.
    [DisplayTheory]
    [InlineData("Coop", 1000, 1920, 1080)]
    [InlineData("Coop", 1000, 1280, 720)]
    [InlineData("NoMercy", 1150, 1920, 1080)]
    [InlineData("NoMercy", 1150, 1280, 720)]
    public void At_twenty_metres_every_crane_stands_in_view_below_a_strip_of_sky(string mode, int frames, int width, int height)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, $"{mode.ToLowerInvariant()}-20m-{width}x{height}.png");
        // The nibs and the scenery draw from the shared generator too, so the seed picks a run whose NoMercy round is still standing at the frame.
        var seed = mode == "NoMercy" ? "7" : "3";
        var (code, output, errors) = AppRun.Run(s_limit, "--mode", mode, "--bot", "--seed", seed, "--no-hub", "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, errors);
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], @"height ([\d.]+) m"))
            Assert.InRange(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 15, 30);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
        Assert.Equal((width, height), (shot!.Width, shot.Height));
        bool Jib((int R, int G, int B) p) => Near(p, 0xF6, 0xB7, 0x3C, 40);
        int y0 = height * 4 / 100, band = height / 4;
        // One jib per tower, in its own half of the screen for NoMercy, clear of the top edge.
        var halves = mode == "NoMercy" ? new[] { 0, width / 2 } : new[] { 0 };
        foreach (var x0 in halves)
        {
            int w = mode == "NoMercy" ? width / 2 : width;
            Assert.True(Count(shot, x0, y0, w, band, Jib) > width / 24, $"no crane in view at x {x0}: {Count(shot, x0, y0, w, band, Jib)}");
            Assert.True(Count(shot, x0, 0, w, y0, Jib) < Count(shot, x0, y0, w, band, Jib) / 4, $"the crane at x {x0} touches the top edge");
        }
    }

    [DisplayFact]
    public void A_plain_run_shows_no_development_display_and_a_dev_run_does()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        int Yellow(string name, params string[] extra)
        {
            string path = Path.Combine(dir, name);
            var (code, _, errors) = AppRun.Run(s_limit, [.. extra, "--no-hub", "--screenshot", path, "--frames", "60"]);
            Assert.True(code == 0, errors);
            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
            return Count(shot!, 0, 0, 700, 70, p => p.R > 200 && p.G > 180 && p.B < 120);
        }

        Assert.Equal(0, Yellow("menu-production.png"));
        Assert.True(Yellow("menu-dev.png", "--dev") > 100, "no development line in the corner of a --dev run");
    }

    private static bool IsSky((int R, int G, int B) p) => p.B > 150 && p.B > p.R + 20 && p.G > p.R + 5;

    private static (int R, int G, int B) Pixel(Image img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
    }

    private static bool Near((int R, int G, int B) p, int r, int g, int b, int tolerance) =>
        Math.Abs(p.R - r) < tolerance && Math.Abs(p.G - g) < tolerance && Math.Abs(p.B - b) < tolerance;

    private static double Share(Image img, int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        int hits = Count(img, x0, y0, w, h, test, p => n++);
        return (double)hits / n;
    }

    private static int Count(Image img, int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test, Action<(int, int, int)>? each = null)
    {
        int hits = 0;
        for (int y = y0; y < Math.Min(y0 + h, img.Height); y += 2)
        {
            for (int x = x0; x < Math.Min(x0 + w, img.Width); x += 2)
            {
                int i = (y * img.Width + x) * 4;
                var p = (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
                each?.Invoke(p);
                if (test(p)) hits++;
            }
        }
        return hits;
    }
}
