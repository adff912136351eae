using System.Globalization;
using System.Text.RegularExpressions;
using Plinth.Graphics;
using Plinth.Imaging;
using RoomsTests;
using static GameTests.Executable.ModeScreenshotTests;

namespace GameTests.Executable;

/// <summary>A fact that opens windows: on the display it is given (DISPLAY), or on virtual displays of its own (Xvfb).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !File.Exists("/usr/bin/Xvfb"))
            Skip = "No display and no Xvfb: run under xvfb-run, or install Xvfb.";
    }
}

/// <summary>
/// Two windows on one machine, each on a display of its own, play a match as a party would watch it: the first hosts
/// the room service, the second uses it with its own data folder. Each window saves the screen at the moments that
/// matter (screenshots/two-windows/host, .../guest); the checks read regions and colours, and compare the two screens.
/// </summary>
public sealed partial class TwoWindowsTests
{
    private const double MATCH_SECONDS = 170;

    [GeneratedRegex(@"^round \d+: loser (left|right)")]
    private static partial Regex RoundLine();

    [GeneratedRegex(@"^final score: left (\d+) .*, right (\d+) .*; winner (left|right)$")]
    private static partial Regex FinalLine();

    [XvfbFact]
    public void Two_windows_show_the_search_then_the_same_countdown_play_results_and_match_end_with_the_master_on_the_left()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "two-windows");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string data = Path.Combine(Path.GetTempPath(), "halvane-two-windows-" + Guid.NewGuid().ToString("N"));
        string rooms = Port(NodeProcess.FreePort());
        try
        {
            using var hostDisplay = Display.Open();
            using var guestDisplay = Display.Open();
            // The host's computer misses most drops, so its tower falls in seconds and the match is short.
            using var host = Window(hostDisplay, "host", "--host-rooms", "--rooms-port", rooms, "--mode", "Online", "--bot", "--bot-skill", "0.3",
                "--seed", "5", "--data-dir", Path.Combine(data, "host"), "--shots", Path.Combine(shots, "host"));
            Assert.True(host.WaitForLine("moment: menu-looking-for-an-opponent", 90), "the host never searched on its menu\n" + host.Transcript);
            using var guest = Window(guestDisplay, "guest", "--rooms", $"ws://127.0.0.1:{rooms}", "--port", Port(NodeProcess.FreePort()), "--mode", "Online",
                "--bot", "--seed", "6", "--data-dir", Path.Combine(data, "guest"), "--shots", Path.Combine(shots, "guest"));
            bool ended = host.WaitForExit(MATCH_SECONDS) & guest.WaitForExit(MATCH_SECONDS);
            string transcripts = host.Transcript + "\n" + guest.Transcript;
            Assert.True(ended, "the match did not end in time\n" + transcripts);
            Assert.True(host.ExitCode == 0 && guest.ExitCode == 0, transcripts);

            var final = FinalLine().Match(host.Output.Single(l => FinalLine().IsMatch(l)));
            Assert.Contains(final.Value, guest.Output);
            int rounds = host.Output.Count(l => RoundLine().IsMatch(l));
            string winner = final.Groups[3].Value;
            Check(shots, "host", transcripts, rounds, winner, searchStatuses: ["looking-for-an-opponent", "opponent-found-let-s-start"]);
            Check(shots, "guest", transcripts, rounds, winner, searchStatuses: ["game-joined-waiting-for-host"]);

            // The master's team is on the left on both screens, the other one's on the right: the corners read alike.
            foreach (var (x, side) in new[] { (30, "left"), (1390, "right") })
            {
                double differs = Differs(Load(shots, "host", "round1-countdown-3"), Load(shots, "guest", "round1-countdown-3"), x, 20, 500, 150);
                Assert.True(differs < 0.03, $"the {side} corner differs between the screens ({differs:P1})");
            }
            Assert.True(Differs(Load(shots, "host", "round1-countdown-3"), Mirror(Load(shots, "host", "round1-countdown-3")), 30, 20, 500, 150) > 0.05,
                "both corners show the same team");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Check(string shots, string screen, string transcripts, int rounds, string winner, string[] searchStatuses)
    {
        Image Shot(string moment)
        {
            string path = Path.Combine(shots, screen, moment + ".png");
            Assert.True(File.Exists(path), $"the {screen} never showed {moment}\n{transcripts}");
            return Load(shots, screen, moment);
        }

        foreach (var status in searchStatuses)
        {
            var menu = Shot("menu-" + status);
            Assert.True(Count(menu, 400, 770, 1120, 170, p => p.R < 60 && p.G < 65 && p.B < 90) > 60_000, $"{screen}: no matchmaking panel ({status})");
            // A status that makes way for the round is taken as the menu starts to fade out.
            Assert.True(Count(menu, 400, 775, 1120, 60, p => p.R > 200 && p.G > 200 && p.B > 200) > 1500, $"{screen}: no status line ({status})");
        }

        foreach (var digit in new[] { "3", "2", "1" })
        {
            var countdown = Shot("round1-countdown-" + digit);
            Assert.True(Count(countdown, 810, 280, 300, 380, IsWhite) > 4000, $"{screen}: no big {digit} in the middle");
            Assert.True(Count(countdown, 30, 20, 500, 150, IsInk) > 30_000, $"{screen}: no team corner at the top left");
            Assert.True(Count(countdown, 1390, 20, 500, 150, IsInk) > 30_000, $"{screen}: no team corner at the top right");
            Assert.True(Count(countdown, 30, 20, 500, 150, p => Near(p, 255, 204, 56, 40)) > 300, $"{screen}: no score on the left");
            Assert.True(Count(countdown, 1390, 20, 500, 150, p => Near(p, 255, 204, 56, 40)) > 300, $"{screen}: no score on the right");
            Assert.True(Count(countdown, 845, 20, 230, 64, IsWhite) > 300, $"{screen}: no ping at the top");
            // Both towers stand at their start height, one on each side: their height labels.
            Assert.True(Count(countdown, 600, 790, 360, 110, IsLabel) > 2000, $"{screen}: no tower on the left");
            Assert.True(Count(countdown, 1340, 790, 360, 110, IsLabel) > 2000, $"{screen}: no tower on the right");
        }

        // A round is short: the play of the first one long enough to be taken.
        var played = Enumerable.Range(1, rounds).Select(r => $"round{r}-play").FirstOrDefault(m => File.Exists(Path.Combine(shots, screen, m + ".png")));
        var play = Shot(played ?? "round1-play");
        Assert.True(Count(play, 810, 280, 300, 380, IsWhite) < 2000, $"{screen}: the countdown is still on during play");
        Assert.True(Count(play, 845, 20, 230, 64, IsWhite) > 300, $"{screen}: no ping during play");

        for (int round = 1; round < rounds; round++)
        {
            var results = Shot($"round{round}-results");
            var (left, right) = (Board(results, 90), Board(results, 1010));
            Assert.True((left, right) is ("green", "blue") or ("blue", "green"), $"{screen}: round {round}'s boards are {left} and {right}");
            Markers(results, screen, round);
            Assert.True(Count(results, 580, 950, 760, 110, IsWhite) > 800, $"{screen}: no countdown to the next round");
        }

        var end = Shot("match-end");
        var expected = winner == "left" ? ("green", "red") : ("red", "green");
        Assert.Equal(expected, (Board(end, 90), Board(end, 1010)));
        Markers(end, screen, rounds);
        Assert.True(Count(end, 580, 950, 760, 110, IsWhite) > 800, $"{screen}: no countdown back to the menu");
    }

    // The first played markers are gold, the rest stay dark.
    private static void Markers(Image shot, string screen, int played)
    {
        for (int i = 0; i < 5; i++)
        {
            int gold = Count(shot, 688 + i * 116, 56, 88, 88, p => Near(p, 255, 204, 56, 40));
            Assert.True(i < played ? gold > 2500 : gold < 100, $"{screen}: marker {i + 1} after {played} round(s) has {gold} gold pixels");
        }
    }

    private static string Board(Image shot, int x)
    {
        int Of(int r, int g, int b) => Count(shot, x, 180, 820, 740, p => Near(p, r, g, b, 30));
        var counts = new[] { ("green", Of(0x43, 0xCD, 0x50)), ("red", Of(0xCF, 0x3A, 0x3A)), ("blue", Of(0x4A, 0x4D, 0xD3)) };
        var (colour, n) = counts.MaxBy(c => c.Item2);
        return n > 150_000 ? colour : "none";
    }

    private static bool IsWhite((int R, int G, int B) p) => p.R > 240 && p.G > 240 && p.B > 240;

    private static bool IsInk((int R, int G, int B) p) => p.R < 60 && p.G < 60 && p.B < 90;

    private static bool IsLabel((int R, int G, int B) p) => Near(p, 232, 80, 91, 25);

    // The share of pixels of a region that differ clearly between two pictures.
    private static double Differs(Image a, Image b, int x0, int y0, int w, int h)
    {
        int differing = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 60) differing++;
            }
        return differing / (double)(w * h);
    }

    // The picture flipped left to right, so a corner lies over the other one.
    private static Image Mirror(Image shot)
    {
        var flipped = new Image(shot.Width, shot.Height);
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                Array.Copy(shot.Pixels, (y * shot.Width + x) * 4, flipped.Pixels, (y * shot.Width + shot.Width - 1 - x) * 4, 4);
        return flipped;
    }

    private static Image Load(string shots, string screen, string moment)
    {
        Assert.True(Png.TryDecode(File.ReadAllBytes(Path.Combine(shots, screen, moment + ".png")), out Image? shot), $"{screen}/{moment}.png is not a picture");
        Assert.Equal((1920, 1080), (shot!.Width, shot.Height));
        return shot;
    }

    private static ScreenProcess Window(Display display, string name, params string[] args) =>
        ScreenProcess.StartUnder(["env", "DISPLAY=" + display.Name], name, args);

    /// <summary>
    /// Where a window opens: the display the tests were given (DISPLAY, as xvfb-run sets it), or else a virtual display
    /// of its own, whose free number Xvfb picks itself (so two runs at once never take the same one), closed when disposed.
    /// </summary>
    private sealed class Display : IDisposable
    {
        private readonly System.Diagnostics.Process? _server;

        private Display(string name, System.Diagnostics.Process? server) => (Name, _server) = (name, server);

        public string Name { get; }

        public static Display Open()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given) return new Display(given, null);
            var info = new System.Diagnostics.ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var server = System.Diagnostics.Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Xvfb writes the number it took once it accepts connections; nothing when it could not start.
            var number = server.StandardOutput.ReadLine();
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                if (!server.HasExited) server.Kill();
                server.Dispose();
                Assert.Fail("Xvfb did not start a display");
            }
            return new Display(":" + number, server);
        }

        public void Dispose()
        {
            if (_server is null) return;
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }
    }

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);
}
