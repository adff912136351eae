/*
 * Runs the built app as a child process, connects a phone, sends a signal with kill and checks
 * that the app leaves in good order: exit code 0, a goodbye to the phone, a closed port, saved
 * preferences and no "error" on its error stream. The tests differ only in signal and arguments;
 * StopsCleanly does the work. The app picks its own port, so its join line must be read before a
 * phone can connect, and the phone must be welcomed before the signal goes out.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace HubTests;

/// <summary>The executable stopped by a signal, as a service manager or Ctrl+C does it, with a phone connected.</summary>
public sealed partial class ShutdownTests
{
    private const int STOP_LIMIT_SECONDS = 10;

    [Fact]
    public Task The_headless_app_stops_on_SIGTERM_and_tells_the_phones() => StopsCleanly("TERM", "--headless");

    [InterruptFact]
    public Task The_headless_app_stops_on_SIGINT_and_tells_the_phones() => StopsCleanly("INT", "--headless");

    [DisplayFact]
    public Task The_window_stops_on_SIGTERM_and_tells_the_phones() =>
        StopsCleanly("TERM", "--width", "640", "--height", "360");

    private static async Task StopsCleanly(string signal, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "halvane.dll");
        string data = Path.Combine(Path.GetTempPath(), "halvane-stop-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        // Port 0 lets the system choose a free port, so runs do not collide; the actual number is
        // taken from the join line.
        foreach (var a in args.Concat(["--port", "0"])) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(data, "state");
        using var app = Process.Start(psi)!;
        // Reading starts at once because a full pipe would block the app; the text is awaited only
        // after the exit has ended the stream.
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            Match join = Match.Empty;
            // The limit covers the whole start, not each line. Running out of time throws, while
            // output that ends early leaves the loop and fails the assertion below.
            using (var starting = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                while (!join.Success)
                {
                    string? line = await app.StandardOutput.ReadLineAsync(starting.Token);
                    if (line is null) break;
                    join = JoinLine().Match(line);
                }
            }
            Assert.True(join.Success, "the app never printed its join address");
            // Keeps emptying the output after the join line, so that later printing cannot stall
            // the app during its stop.
            _ = app.StandardOutput.ReadToEndAsync();
            int port = int.Parse(join.Groups["port"].Value, System.Globalization.CultureInfo.InvariantCulture);
            var origin = $"http://127.0.0.1:{port}";
            await using var phone = await TestPhone.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/ws?code={join.Groups["code"].Value}"), origin);
            // Returns only after the hub's welcome, so the phone holds a seat when the signal
            // arrives.
            await phone.HelloAsync("uid-stop-0001", "Stop");

            var clock = Stopwatch.StartNew();
            using (var kill = Process.Start("kill", ["-" + signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            // A stop takes about a tenth of a second (printed below); the limit only tells a stop from a hang when the
            // machine is loaded.
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(STOP_LIMIT_SECONDS)))
            {
                // Awaited, not blocked on: the phone needs the thread pool to answer the hub's goodbye meanwhile.
                try { await app.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException) { }
            }
            // The cancelled wait is swallowed above so that a hang is reported with this message.
            Assert.True(app.HasExited, $"still running {STOP_LIMIT_SECONDS} s after SIG{signal}");
            var stopped = clock.Elapsed;
            Assert.Equal(0, app.ExitCode);
            // The phone's receive loop collected the goodbye while the app was stopping; NextAsync
            // throws if none turns up within 5 s.
            await phone.NextAsync(m => (string?)m["hub"] == "bye");
            Assert.True(await phone.ClosedByHubAsync());
            // A refused connection shows that the listener is gone, not merely that this phone was
            // dropped.
            using (var probe = new TcpClient())
                await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync("127.0.0.1", port));
            Assert.True(File.Exists(Path.Combine(data, "config", "halvane", "preferences.json")), "the preferences were not saved");
            Assert.DoesNotContain("error", await errors, StringComparison.OrdinalIgnoreCase);
            Console.WriteLine($"SIG{signal} {string.Join(' ', args)}: stopped in {stopped.TotalMilliseconds:0} ms");
        }
        finally
        {
            // Still running here means that a step above failed; the child would otherwise outlive
            // the test and keep using the folder deleted next.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A line ending in ":5123/?code=K7QPX" yields port 5123 and code K7QPX. The host is not
    /// captured, since the test connects over loopback.
    /// </summary>
    [GeneratedRegex(@"Join at http://[^:/]+:(?<port>\d+)/\?code=(?<code>[A-Z0-9]+)")]
    private static partial Regex JoinLine();
}
