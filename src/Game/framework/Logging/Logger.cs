namespace Orvik;

/// <summary>A logger with an ordered list of drivers. It starts disabled: entries are dropped until it is enabled.</summary>
public class Logger : ILogger
{
    private readonly List<ILoggerDriver> _drivers = new();
    private string? _name;

    /// <summary>A disabled logger without drivers.</summary>
    public Logger(string name = "")
    {
        _name = name;
        Enabled = false;
    }

    /// <summary>A disabled logger with one driver.</summary>
    public Logger(ILoggerDriver driver, string name) : this(name) => AddDriver(driver);

    /// <summary>The drivers, in the order they were added.</summary>
    public IReadOnlyList<ILoggerDriver> Drivers => _drivers;

    /// <summary>The logger's name; "" when none.</summary>
    public virtual string Name
    {
        get => _name ?? "";
        set => _name = value;
    }

    /// <summary>Whether entries reach the drivers.</summary>
    public virtual bool Enabled { get; set; }

    /// <summary>Appends a driver.</summary>
    /// <exception cref="ArgumentException">The driver is null.</exception>
    public virtual void AddDriver(ILoggerDriver driver)
    {
        if (driver is null) throw new ArgumentException("Driver cannot be null.");
        _drivers.Add(driver);
    }

    /// <summary>Writes an information entry.</summary>
    public virtual void Info(string message, object? context = null) => Write(new Log(this, LogType.Info, message, context));

    /// <summary>Writes an error entry.</summary>
    public virtual void Error(string message, object? context = null) => Write(new Log(this, LogType.Error, message, context));

    /// <summary>Writes a warning entry.</summary>
    public virtual void Warning(string message, object? context = null) => Write(new Log(this, LogType.Warning, message, context));

    /// <summary>Hands the entry to every driver in order, when enabled.</summary>
    public virtual void Write(Log log)
    {
        if (!Enabled) return;
        foreach (var driver in _drivers) driver.Write(log);
    }
}
