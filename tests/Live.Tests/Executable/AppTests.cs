/*
 * Runs the built executable through AppRun and judges it from outside, by exit code, printed text
 * and the files it leaves. AppRun deletes its temporary home after each run, so tests that inspect
 * files afterwards pass a folder or path of their own. The codes expected are 0 for success, 2 for
 * rejected options and 70 for a forced crash. The screenshot test decodes the picture and uses
 * Mean to compare a band at the top with one at the bottom.
 */
using Plinth.Graphics;
using Plinth.Imaging;

namespace GameTests.Executable;

public sealed class AppTests
{
    /// <summary>
    /// Applies to each run, not to a whole test; AppRun kills a process that exceeds it and fails
    /// the test.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void Headless_run_of_a_fixed_number_of_frames_exits_cleanly()
    {
        var (code, _, errors) = AppRun.Run(s_limit, "--headless", "--frames", "600", "--no-hub");
        Assert.True(code == 0, errors);
    }

    /// <summary>
    /// The skill cases lie just outside 0 to 1 on both sides, plus NaN, which slips through plain
    /// less-than and greater-than checks, and an option with its value missing.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--mode", "Solo")]
    [InlineData("--nonsense")]
    [InlineData("--bot-skill", "1.5")]
    [InlineData("--bot-skill", "-0.1")]
    [InlineData("--bot-skill", "NaN")]
    [InlineData("--bot-skill")]
    public void Bad_options_get_a_one_line_reason_and_the_usage(params string[] args)
    {
        var (code, _, errors) = AppRun.Run(s_limit, args);
        Assert.Equal(2, code);
        // The reason must be the very first text on the error stream, so a log line printed before
        // it fails the test.
        Assert.StartsWith("halvane: ", errors);
        Assert.Contains("usage: halvane", errors);
    }

    [Fact]
    public void Version_and_help_say_what_the_program_is_and_what_each_option_does()
    {
        var (code, output, _) = AppRun.Run(s_limit, "--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^halvane \d+\.\d+\.\d+\r?\n$", output);

        (code, output, _) = AppRun.Run(s_limit, "--help");
        Assert.Equal(0, code);
        // The added space keeps a longer option from standing in for a shorter one that begins the
        // same way.
        foreach (var option in AppOptionNames) Assert.Contains(option + " ", output);
    }

    // Every option the parser knows, read from its own usage line, so a new option without help fails here.
    private static IEnumerable<string> AppOptionNames =>
        System.Text.RegularExpressions.Regex.Matches(HalvaneApp.AppOptions.USAGE, @"--[a-z-]+").Select(m => m.Value).Distinct();

    [Fact]
    public void A_development_run_writes_its_log_file_in_the_state_folder_and_a_crash_leaves_a_report_there()
    {
        string folder = Path.Combine(Path.GetTempPath(), "halvane-logs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, errors) = AppRun.Run(s_limit, "--headless", "--dev", "--frames", "30", "--no-hub", "--data-dir", folder);
            Assert.True(code == 0, errors);
            // Must come before the crash run, which adds its report to the same folder and would
            // make this a second file.
            var day = Assert.Single(Directory.GetFiles(Path.Combine(folder, "logs")));
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", Path.GetFileName(day));
            Assert.Contains("Orvik : ", File.ReadAllText(day));

            (code, _, errors) = AppRun.RunWith(s_limit, new Dictionary<string, string> { ["HALVANE_FORCE_CRASH"] = "1" },
                "--headless", "--frames", "30", "--no-hub", "--data-dir", folder);
            Assert.Equal(70, code);
            // A crash may print one line only; the details belong in the report, whose full path
            // that line must contain.
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var report = Assert.Single(Directory.GetFiles(Path.Combine(folder, "logs"), "crash-*.txt"));
            Assert.Contains("the report is " + report, line);
            string text = File.ReadAllText(report);
            // Holds only while the major version is 0.
            Assert.StartsWith("halvane 0.", text);
            Assert.Contains("HALVANE_FORCE_CRASH", text);
            Assert.Contains("last lines:", text);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_screenshot_of_the_first_scene_shows_a_sky_above_and_a_ground_below()
    {
        string path = Path.Combine(Path.GetTempPath(), $"halvane-shot-{Guid.NewGuid():N}.png");
        var (code, _, errors) = AppRun.Run(s_limit, "--screenshot", path, "--frames", "120", "--no-hub");
        Assert.True(code == 0, errors);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
        // No size is passed, so this checks the default one; the bands measured below rely on
        // these dimensions.
        Assert.Equal(1920, shot!.Width);
        Assert.Equal(1080, shot.Height);

        var sky = Mean(shot, 0, 0, 1920, 120);
        var ground = Mean(shot, 0, 1000, 1920, 80);
        // A blue-ish sky and a drawn, different ground: not the black of an empty frame.
        Assert.True(sky.B > 100 && sky.B >= sky.R, $"sky {sky}");
        Assert.True(ground.R + ground.G + ground.B > 120, $"ground {ground}");
        // A sky of (110, 170, 230) over a ground of (90, 150, 60) differs by 170 in blue and 20 in
        // green, 190 in all, and passes.
        Assert.True(Math.Abs(sky.B - ground.B) + Math.Abs(sky.G - ground.G) > 40, $"sky {sky} and ground {ground} look alike");
        // Reached only on success, so a failed check leaves the picture behind to look at.
        File.Delete(path);
    }

    /// <summary>
    /// Averages every fourth pixel in both directions: the 1920 by 120 sky band takes 480 × 30 =
    /// 14,400 samples. The rectangle must lie inside the image and not be empty, or the division by
    /// zero samples gives NaN.
    /// </summary>
    private static (double R, double G, double B) Mean(Image img, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y += 4)
        {
            for (int x = x0; x < x0 + w; x += 4)
            {
                // Pixels are four bytes each, row after row without padding: x = 4, y = 1000 at
                // width 1920 starts at byte 7,680,016. The fourth byte is ignored.
                int i = (y * img.Width + x) * 4;
                r += img.Pixels[i]; g += img.Pixels[i + 1]; b += img.Pixels[i + 2];
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }
}
