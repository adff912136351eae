using System.Diagnostics;

namespace GameTests.Executable;

/// <summary>Runs the built executable as a separate process, the way a player or a script would.</summary>
internal static class AppRun
{
    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, params string[] args) =>
        RunWith(timeout, new Dictionary<string, string>(), args);

    /// <summary>Runs with <paramref name="environment"/> added to the process's environment.</summary>
    public static (int ExitCode, string Output, string Errors) RunWith(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "halvane.dll");
        Assert.True(File.Exists(dll), $"the executable was not built beside the tests: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Data, settings and state of the run in one temporary folder of its own, removed afterwards.
        string home = Path.Combine(Path.GetTempPath(), "halvane-apptest-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_DATA_HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        try
        {
            return Run(psi, timeout, args);
        }
        finally
        {
            try { if (Directory.Exists(home)) Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (int ExitCode, string Output, string Errors) Run(ProcessStartInfo psi, TimeSpan timeout, string[] args)
    {
        var output = new System.Text.StringBuilder();
        var errors = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (output) output.AppendLine(line); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (errors) errors.AppendLine(line); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"halvane {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        // The timeless wait returns once both redirected streams reached their end.
        p.WaitForExit();
        lock (output) lock (errors) return (p.ExitCode, output.ToString(), errors.ToString());
    }
}
