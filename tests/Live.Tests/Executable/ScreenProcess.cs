using System.Diagnostics;

namespace GameTests.Executable;

/// <summary>A screen run as its own process of the built executable, its console kept line by line; killed when disposed.</summary>
internal sealed class ScreenProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();
    private readonly string _dataHome;

    private ScreenProcess(Process process, string dataHome, string name)
    {
        _process = process;
        _dataHome = dataHome;
        Name = name;
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (_output) _output.Add(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (_errors) _errors.Add(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public IReadOnlyList<string> Output { get { lock (_output) return _output.ToList(); } }

    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToList(); } }

    public int ExitCode => _process.ExitCode;

    public bool HasExited => _process.HasExited;

    /// <summary>What the screen wrote, for failure messages.</summary>
    public string Transcript => $"--- {Name} stdout ---\n{string.Join('\n', Output)}\n--- {Name} stderr ---\n{string.Join('\n', Errors)}";

    public static ScreenProcess Start(string name, params string[] args) => StartUnder([], name, args);

    /// <summary>Starts the screen through <paramref name="wrapper"/> (a command and its arguments, e.g. a virtual display's).</summary>
    public static ScreenProcess StartUnder(IReadOnlyList<string> wrapper, string name, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "halvane.dll");
        var info = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var w in wrapper.Skip(1)) info.ArgumentList.Add(w);
        if (wrapper.Count > 0) info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        string dataHome = Path.Combine(Path.GetTempPath(), "halvane-screen-" + Guid.NewGuid().ToString("N"));
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataHome, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(dataHome, "state");
        return new ScreenProcess(Process.Start(info)!, dataHome, name);
    }

    /// <summary>Waits (bounded, in wall time) until a line of standard output equals <paramref name="line"/>.</summary>
    public bool WaitForLine(string line, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            if (Output.Contains(line)) return true;
            Thread.Sleep(50);
        }
        return Output.Contains(line);
    }

    /// <summary>Waits (bounded) for the process to end and for its console to be read to the end.</summary>
    public bool WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
        _process.Dispose();
        try { if (Directory.Exists(_dataHome)) Directory.Delete(_dataHome, recursive: true); }
        catch (IOException) { }
    }
}
