namespace Orvik;

/// <summary>A named logger writing its entries to its drivers while enabled. Main thread only.</summary>
public interface ILogger
{
    string Name { get; set; }
    bool Enabled { get; set; }
    void AddDriver(ILoggerDriver driver);
    void Info(string message, object? context = null);
    void Error(string message, object? context = null);
    void Warning(string message, object? context = null);
}
