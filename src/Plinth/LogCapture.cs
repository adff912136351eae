namespace Plinth;

/// <summary>Collects engine log lines while it lives (tests). Dispose to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    private LogCapture() => Log.Logged += OnLogged;

    /// <summary>Starts collecting.</summary>
    public static LogCapture Start() => new();

    /// <summary>Every collected line.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <summary>Messages of the collected info lines.</summary>
    public IReadOnlyList<string> Infos => Of(LogLevel.Info);

    /// <summary>Messages of the collected warnings.</summary>
    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    /// <summary>Messages of the collected errors.</summary>
    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    /// <summary>Throws when any warning or error was collected (for tests that expect a clean run).</summary>
    public void AssertClean()
    {
        var bad = Lines.Where(l => l.Level != LogLevel.Info).ToArray();
        if (bad.Length > 0)
            throw new InvalidOperationException("Unexpected log lines:\n" + string.Join("\n", bad.Select(b => $"{b.Level}: {b.Message}")));
    }

    /// <inheritdoc />
    public void Dispose() => Log.Logged -= OnLogged;

    private IReadOnlyList<string> Of(LogLevel level)
    {
        lock (_gate) return _lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }

    private void OnLogged(LogLevel level, string message, object? context)
    {
        lock (_gate) _lines.Add((level, message));
    }
}
