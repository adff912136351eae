using Orvik;

namespace HalvaneApp;

/// <summary>
/// The log files of a development run: the game's shared logger is enabled (its day files go to the "logs" folder of the
/// state folder), and the engine's warnings and errors are written to the same files, so one file tells what a run saw.
/// </summary>
internal static class LogFiles
{
    // The engine console's own lines that came from the game's logger start with its heading; those are in the file already.
    private const string GAME_HEADING = "<b><size=13>";

    private static Logger? s_engineLines;

    [ThreadStatic] private static bool s_writing;

    /// <summary>Turns the files on; the game's settings (its environment) must be registered first.</summary>
    public static void Start()
    {
        if (s_engineLines is not null) return;
        OrvikLogger.Instance.Enabled = true;
        s_engineLines = new Logger(new LoggerDriverText(Plinth.CrashReport.Folder), "Plinth") { Enabled = true };
        Plinth.Log.Logged += Forward;
    }

    private static void Forward(Plinth.LogLevel level, string message, object? context)
    {
        // A file that cannot be written warns through the engine console: that warning must not come back here.
        if (level < Plinth.LogLevel.Warning || s_writing || s_engineLines is not { } lines || message.StartsWith(GAME_HEADING, StringComparison.Ordinal)) return;
        s_writing = true;
        try
        {
            if (level == Plinth.LogLevel.Warning) lines.Warning(message);
            else lines.Error(message);
        }
        finally
        {
            s_writing = false;
        }
    }
}
