/*
 * Starts halvane.dll from the test output folder under dotnet, waits up to a limit and returns the
 * exit code with both output streams; a missing dll or an overrun fails the calling test.
 */
using System.Diagnostics;

namespace GameTests.Executable;

/// <summary>Runs the built executable as a separate process, the way a player or a script would.</summary>
internal static class AppRun
{
    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "halvane.dll");
        Assert.True(File.Exists(dll), $"the executable was not built beside the tests: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The GUID gives each run its own data folder name, so one run does not meet what another
        // saved there.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "halvane-apptest-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs, because a child that fills an unread pipe
        // blocks on its write and would not exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"halvane {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
