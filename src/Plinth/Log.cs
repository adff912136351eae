namespace Plinth;

/// <summary>
/// The engine console: info lines on standard output, warnings and errors on standard error.
/// Safe from any thread; <see cref="Logged"/> handlers run on the calling thread.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();

    /// <summary>Raised for every line, echoed or not.</summary>
    public static event Action<LogLevel, string, object?>? Logged;

    /// <summary>Whether lines are written to the console (on by default; quiet runs turn it off).</summary>
    public static bool Echo { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel EchoLevel { get; set; } = LogLevel.Info;

    /// <summary>An information line; <paramref name="context"/> names the object it concerns.</summary>
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    /// <summary>Something unexpected that the engine or game carried on from.</summary>
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    /// <summary>Something failed.</summary>
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    private static void Write(LogLevel level, string message, object? context)
    {
        message ??= "";
        Logged?.Invoke(level, message, context);
        if (!Echo || level < EchoLevel) return;
        string where = context switch
        {
            SceneObject o => $" [{o.Name}]",
            Component c when !c.IsDestroyed => $" [{c}]",
            _ => "",
        };
        lock (s_gate)
        {
            switch (level)
            {
                case LogLevel.Info: Console.Out.WriteLine(message + where); break;
                case LogLevel.Warning: Console.Error.WriteLine("warning: " + message + where); break;
                default: Console.Error.WriteLine("error: " + message + where); break;
            }
        }
    }
}
