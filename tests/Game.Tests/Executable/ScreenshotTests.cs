/*
 * Starts the game through AppRun with --screenshot and --frames, decodes the PNG it leaves and
 * judges the picture by colour, not against a stored image. Count samples a rectangle at every
 * second pixel in both directions, and Share turns its hits into a fraction. IsSky and Near are
 * the colour tests handed to them. Thresholds on Count are therefore in samples, about a quarter
 * of the pixels.
 */
using Plinth.Graphics;
using Plinth.Imaging;

namespace GameTests.Executable;

/// <summary>What a player sees of a computer-played Coop round, captured after a fixed number of fixed-length frames.</summary>
public sealed class ScreenshotTests
{
    /// <summary>
    /// The limit holds for one process; the test that starts two may take twice as long.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(240);

    [DisplayFact]
    public void Twenty_blocks_into_a_coop_round_the_screen_shows_sky_crane_stack_and_height_flag()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "coop-bot-seed3-2800.png");
        var (code, output, errors) = AppRun.Run(s_limit, "--mode", "Coop", "--bot", "--seed", "3", "--no-hub", "--screenshot", path, "--frames", "2800");
        // Checked before the output is parsed, so a failed run reports its own error text instead
        // of a missing number or picture.
        Assert.True(code == 0, errors);
        // Fixed frames make the moment the same on any machine: about twenty blocks stand by now.
        var placed = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"blocks (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(placed, 18, 30);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
        Assert.Equal((1920, 1080), (shot!.Width, shot.Height));

        // Sky in both upper corners.
        Assert.True(Share(shot, 0, 100, 300, 300, IsSky) > 0.95, "upper left is not sky");
        Assert.True(Share(shot, 1620, 100, 300, 300, IsSky) > 0.95, "upper right is not sky");
        // The stack stands in a tall column in the middle of the lower half; beside it, only sky.
        for (int y = 620; y < 1080; y += 40)
            Assert.True(Share(shot, 810, y, 300, 4, p => !IsSky(p)) > 0.35, $"no stack at row {y}");
        var lowerLeft = Share(shot, 0, 620, 500, 460, IsSky);
        Assert.True(lowerLeft > 0.95, $"the lower left is sky only at {lowerLeft:P0}; one pixel {Pixel(shot, 10, 1070)}");
        // The crane's jib across the top, the red height flag beside the stack.
        Assert.True(Count(shot, 0, 0, 1920, 120, p => Near(p, 0xF6, 0xB7, 0x3C, 40)) > 500, "no crane in view");
        // The area gives 300 × 250 = 75,000 samples, so 300 hits stand for about 1,200
        // flag-coloured pixels.
        Assert.True(Count(shot, 960, 300, 600, 500, p => Near(p, 0xE8, 0x50, 0x5B, 40)) > 300, "no height flag in view");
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
            // The 700 by 70 strip gives 350 × 35 = 12,250 samples; strong red and green with weak
            // blue counts as yellow.
            return Count(shot!, 0, 0, 700, 70, p => p.R > 200 && p.G > 180 && p.B < 120);
        }

        // No tolerance here: a single yellow sample in the corner fails the plain run.
        Assert.Equal(0, Yellow("menu-production.png"));
        Assert.True(Yellow("menu-dev.png", "--dev") > 100, "no development line in the corner of a --dev run");
    }

    /// <summary>
    /// Blue must be bright and lead red by more than 20, with green ahead of red too. (135, 206,
    /// 235) passes; a grey of (200, 200, 200) fails however bright it is.
    /// </summary>
    private static bool IsSky((int R, int G, int B) p) => p.B > 150 && p.B > p.R + 20 && p.G > p.R + 5;

    private static (int R, int G, int B) Pixel(Image img, int x, int y)
    {
        // Pixels lie row by row, four bytes each, and the fourth is not read. In a 1920 wide image
        // (10, 1070) starts at (1070 × 1920 + 10) × 4 = 8,217,640.
        int i = (y * img.Width + x) * 4;
        return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
    }

    /// <summary>
    /// The bound is exclusive: with tolerance 40, a red of 0xF6 (246) accepts 207 and up but not
    /// 206.
    /// </summary>
    private static bool Near((int R, int G, int B) p, int r, int g, int b, int tolerance) =>
        Math.Abs(p.R - r) < tolerance && Math.Abs(p.G - g) < tolerance && Math.Abs(p.B - b) < tolerance;

    private static double Share(Image img, int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        // The callback counts the samples really visited, so a clipped rectangle still gives a
        // true fraction. With no samples the result is NaN, which fails the "greater than" checks.
        int hits = Count(img, x0, y0, w, h, test, p => n++);
        return (double)hits / n;
    }

    private static int Count(Image img, int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test, Action<(int, int, int)>? each = null)
    {
        int hits = 0;
        // Only the right and bottom edges are clipped, so the start corner must not be negative.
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
