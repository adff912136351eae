namespace Plinth;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    /// <summary>What the game did; written to standard output.</summary>
    Info,

    /// <summary>Something unexpected the game carried on from; written to standard error. Fails a test that did not expect it.</summary>
    Warning,

    /// <summary>Something failed; written to standard error. Fails a test that did not expect it.</summary>
    Error,
}
