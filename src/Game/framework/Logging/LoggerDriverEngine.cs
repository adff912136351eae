using Plinth;

namespace Orvik;

/// <summary>Writes entries to the engine console with a coloured heading naming the logger.</summary>
public class LoggerDriverEngine : ILoggerDriver
{
    /// <summary>The place of the logger's name in a heading wrapper.</summary>
    public const string replacementVar = "#HEADING";

    /// <summary>Heading of information lines.</summary>
    public string InfoHeadingWrapper { get; set; } = "<b><size=13><color=#6D929B>#HEADING</color></size></b> ";

    /// <summary>Heading of errors.</summary>
    public string ErrorHeadingWrapper { get; set; } = "<b><size=13><color=#CC0000>#HEADING</color></size></b> ";

    /// <summary>Heading of warnings.</summary>
    public string WarningHeadingWrapper { get; set; } = "<b><size=13><color=#FFCC00>#HEADING</color></size></b> ";

    /// <summary>Writes the heading and the message as a console line of the entry's kind.</summary>
    public void Write(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        object? context = log.Context is SceneObject or Component ? log.Context : null;
        string wrapper = log.Type switch
        {
            LogType.Error => ErrorHeadingWrapper,
            LogType.Warning => WarningHeadingWrapper,
            _ => InfoHeadingWrapper,
        };
        string line = wrapper.Replace(replacementVar, log.Logger.Name, StringComparison.Ordinal) + log.Message;
        switch (log.Type)
        {
            case LogType.Error: Plinth.Log.Error(line, context); break;
            case LogType.Warning: Plinth.Log.Warning(line, context); break;
            default: Plinth.Log.Info(line, context); break;
        }
    }
}
