namespace Orvik;

/// <summary>One entry of a logger.</summary>
public class Log
{
    /// <summary>An entry made now, on the local clock.</summary>
    public Log(ILogger logger, LogType type, string message, object? context)
        : this(logger, type, message, context, DateTime.Now) { }

    /// <summary>An entry with the given local date and time.</summary>
    public Log(ILogger logger, LogType type, string message, object? context, DateTime date)
    {
        Logger = logger;
        Type = type;
        Message = message ?? "";
        Context = context;
        Date = date;
    }

    /// <summary>The logger that made the entry.</summary>
    public ILogger Logger { get; }

    /// <summary>Information, error or warning.</summary>
    public LogType Type { get; }

    /// <summary>The message, with its markup.</summary>
    public string Message { get; }

    /// <summary>What the entry concerns, if anything; a scene object or component lets the console point at it.</summary>
    public object? Context { get; }

    /// <summary>When the entry was made, local time.</summary>
    public DateTime Date { get; }

    /// <summary>The logger's name, ": " and the message.</summary>
    public override string ToString() => Logger.Name + ": " + Message;
}
