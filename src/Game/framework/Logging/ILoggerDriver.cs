namespace Orvik;

/// <summary>An output of a logger.</summary>
public interface ILoggerDriver
{
    /// <summary>Writes one entry.</summary>
    void Write(Log log);
}
