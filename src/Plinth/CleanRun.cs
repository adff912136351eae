namespace Plinth;

/// <summary>
/// One clean run for a test, a fixture or a benchmark: starts from a fresh process state (the engine's
/// <see cref="ProcessState.Reset"/>, or a fuller reset the game gives), collects the log, and when disposed shuts the
/// engine down, resets again and throws if a warning or an error was logged that the run did not look at.
/// A run that expects warnings reads <see cref="Warnings"/> (or <see cref="Errors"/>), which marks them as checked,
/// or names them by a part of their text in <see cref="Expected"/>.
/// Main thread only; make it before the host, dispose it after.
/// <code>
/// using var run = new CleanRun(seed: 7);
/// using var host = new HeadlessHost();
/// </code>
/// </summary>
public sealed class CleanRun : IDisposable
{
    private readonly Action<int> _reset;
    private readonly int _seed;
    private bool _disposed;

    /// <summary>Resets the process state with <paramref name="reset"/> (default: the engine's) and starts collecting the log.</summary>
    /// <param name="seed">Seed of the shared generator (and of the game's, when <paramref name="reset"/> seeds them).</param>
    /// <param name="reset">The reset to run before and after; null for <see cref="ProcessState.Reset"/>.</param>
    public CleanRun(int seed = 0, Action<int>? reset = null)
    {
        _reset = reset ?? ProcessState.Reset;
        _seed = seed;
        _reset(seed);
        Log = LogCapture.Start();
    }

    /// <summary>Everything logged since the run began.</summary>
    public LogCapture Log { get; }

    /// <summary>Parts of the text of warnings and errors the run causes on purpose: a line containing one does not fail it.</summary>
    public List<string> Expected { get; } = new();

    /// <summary>Whether the run looked at its warnings (then they do not fail it).</summary>
    public bool WarningsChecked { get; set; }

    /// <summary>Whether the run looked at its errors (then they do not fail it).</summary>
    public bool ErrorsChecked { get; set; }

    /// <summary>The warnings logged so far; reading them marks them as checked.</summary>
    public IReadOnlyList<string> Warnings
    {
        get
        {
            WarningsChecked = true;
            return Log.Warnings;
        }
    }

    /// <summary>The errors logged so far; reading them marks them as checked.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            ErrorsChecked = true;
            return Log.Errors;
        }
    }

    /// <summary>Throws now when any warning or error was logged (for a test that expects a clean stretch before it goes on).</summary>
    public void AssertClean() => Log.AssertClean();

    /// <summary>
    /// Shuts the engine down (destroy callbacks still log into the run), resets the process state, then throws
    /// <see cref="InvalidOperationException"/> listing every unchecked warning and error.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Engine.Shutdown();
        }
        finally
        {
            Log.Dispose();
            _reset(_seed);
        }
        var unexpected = Log.Lines
            .Where(l => (l.Level == LogLevel.Warning && !WarningsChecked) || (l.Level == LogLevel.Error && !ErrorsChecked))
            .Where(l => !Expected.Any(part => l.Message.Contains(part, StringComparison.Ordinal)))
            .ToArray();
        if (unexpected.Length > 0)
            throw new InvalidOperationException("Unexpected log lines:\n" + string.Join("\n", unexpected.Select(l => $"{l.Level}: {l.Message}")));
    }
}
