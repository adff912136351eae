namespace Orvik;

/// <summary>A driver that does not exist yet: making one fails.</summary>
public class LoggerDriverNativeConsole : ILoggerDriver
{
    /// <exception cref="NotImplementedException">Always.</exception>
    public LoggerDriverNativeConsole() => throw new NotImplementedException("Not implemented.");

    /// <exception cref="NotImplementedException">Always.</exception>
    public void Write(Log log) => throw new NotImplementedException("Not implemented.");
}
