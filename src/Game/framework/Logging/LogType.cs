namespace Orvik;

/// <summary>The kind of a log entry.</summary>
public enum LogType
{
    Info = 0,
    Error = 1,
    Warning = 2,
}
