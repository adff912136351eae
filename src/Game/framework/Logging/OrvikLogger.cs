using Plinth;

namespace Orvik;

/// <summary>
/// The game's shared logger "Orvik", built on first use with the drivers of the build's environment:
/// the console unless in production, and daily text files in development (in <see cref="CrashReport.Folder"/>, the
/// "logs" folder of the state folder). It starts disabled; a development run of the app enables it.
/// </summary>
public class OrvikLogger : Logger
{
    private static ILogger? _instance;

    /// <summary>A disabled logger with the empty name and no driver.</summary>
    public OrvikLogger() : base("") { }

    /// <summary>The shared logger, built by <see cref="GetInstance"/> on first use.</summary>
    public static ILogger Instance => _instance ??= GetInstance();

    /// <summary>Information through the shared logger.</summary>
    public static new void Info(string message, object? context = null) => Instance.Info(message, context);

    /// <summary>An error through the shared logger.</summary>
    public static new void Error(string message, object? context = null) => Instance.Error(message, context);

    /// <summary>A warning through the shared logger.</summary>
    public static new void Warning(string message, object? context = null) => Instance.Warning(message, context);

    /// <summary>Builds a new logger named "Orvik" with the drivers of the environment.</summary>
    public static ILogger GetInstance()
    {
        var logger = new Logger("Orvik");
        var environment = GameSetup.Environment;
        if (environment != EnvironmentType.PRODUCTION) logger.AddDriver(new LoggerDriverEngine());
        if (environment != EnvironmentType.PRODUCTION && environment != EnvironmentType.TEST)
            logger.AddDriver(new LoggerDriverText(CrashReport.Folder));
        return logger;
    }

    /// <summary>Uses <paramref name="logger"/> as the shared one, or builds it again on next use with null (tests).</summary>
    internal static void SetInstance(ILogger? logger) => _instance = logger;
}
