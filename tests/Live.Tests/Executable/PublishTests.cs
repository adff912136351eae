/*
 * Builds the linux-x64 release with the publish script, copies just the executable into a fresh
 * temporary folder and runs it there with a minimal environment. The run ends by itself after 60
 * frames and leaves a screenshot, which the test decodes and checks for size and variety of
 * colour. FindRoot locates the source tree that holds the script, and RunAsync runs the script
 * under a time limit.
 */
using System.Diagnostics;
using Plinth.Graphics;
using Plinth.Imaging;

namespace GameTests.Executable;

/// <summary>The publish step's one file, run as someone who downloaded it would: alone in an empty folder, no SDK on the path.</summary>
public sealed class PublishTests
{
    [DisplayFact]
    public async Task The_published_file_opens_its_window_from_an_empty_folder_with_nothing_beside_it()
    {
        string root = FindRoot();
        string lone = Path.Combine(Path.GetTempPath(), "halvane-lone-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(lone);
        try
        {
            var (code, output) = await RunAsync(root, "bash", [Path.Combine(root, "scripts", "publish.sh"), "linux-x64"], TimeSpan.FromMinutes(4));
            Assert.True(code == 0, output);
            string dist = Path.Combine(root, "dist", "linux-x64");
            // Exact comparison: an extra file fails the test as surely as a missing one. GetFiles
            // promises no order, hence the ordinal sort.
            Assert.Equal(["halvane", "halvane.desktop", "halvane.png", "install.sh"], Directory.GetFiles(dist).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            File.Copy(Path.Combine(dist, "halvane"), Path.Combine(lone, "halvane"));

            // A clean environment: the display, a home of its own, and a path without the SDK.
            var psi = new ProcessStartInfo(Path.Combine(lone, "halvane")) { WorkingDirectory = lone, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment.Clear();
            psi.Environment["PATH"] = "/usr/bin:/bin";
            psi.Environment["HOME"] = lone;
            foreach (var display in new[] { "DISPLAY", "XAUTHORITY", "WAYLAND_DISPLAY", "XDG_RUNTIME_DIR" })
                if (Environment.GetEnvironmentVariable(display) is { } value) psi.Environment[display] = value;
            foreach (var a in new[] { "--no-hub", "--width", "640", "--height", "360", "--frames", "60", "--screenshot", Path.Combine(lone, "shot.png") }) psi.ArgumentList.Add(a);
            using var app = Process.Start(psi)!;
            // Both pipes are drained while the app runs; a full one would block its writes and it
            // would never exit.
            var errors = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await app.WaitForExitAsync(limit.Token);
            Assert.True(app.ExitCode == 0, await errors);

            Assert.True(Png.TryDecode(File.ReadAllBytes(Path.Combine(lone, "shot.png")), out Image? shot));
            Assert.Equal((640, 360), (shot!.Width, shot.Height));
            // Drawn: many distinct colours, not the one colour of a blank or black frame.
            var colours = new HashSet<int>();
            // Four bytes per pixel, so this samples every 37th pixel, about 6,200 of the 230,400.
            // As 640 is not a multiple of 37, the sampled columns shift from row to row.
            for (int i = 0; i < shot.Pixels.Length; i += 4 * 37) colours.Add(shot.Pixels[i] << 16 | shot.Pixels[i + 1] << 8 | shot.Pixels[i + 2]);
            Assert.True(colours.Count > 200, $"only {colours.Count} colours in the picture");
        }
        finally
        {
            try { Directory.Delete(lone, recursive: true); } catch (IOException) { }
        }
    }

    private static string FindRoot()
    {
        // Climbs from the test binaries' folder to the first parent holding the solution file;
        // Parent is null at the filesystem root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halvane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the source tree");
    }

    private static async Task<(int Code, string Output)> RunAsync(string folder, string command, string[] args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(command) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using (var cancel = new CancellationTokenSource(limit))
        {
            try { await p.WaitForExitAsync(cancel.Token); }
            catch (OperationCanceledException)
            {
                // Takes the script's child processes down too. The -1 then fails the caller's exit
                // code check, with this text as its message.
                p.Kill(entireProcessTree: true);
                return (-1, $"{command} did not finish within {limit.TotalMinutes} minutes");
            }
        }
        // Standard error follows all of standard output, so the text is not in the order written.
        return (p.ExitCode, await output + await errors);
    }
}
