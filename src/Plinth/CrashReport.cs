using System.Globalization;
using System.Text;

namespace Plinth;

/// <summary>
/// What a run that dies leaves behind: a text file with the exception, the program's version, the machine and the last
/// lines of the engine console, in the "logs" folder of <see cref="App.PersistentStatePath"/>. <see cref="Start"/> keeps
/// the last lines from then on. Safe from any thread.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the last console lines a report holds.</summary>
    public const int KEPT_LINES = 200;

    /// <summary>The folder of the log files and crash reports, under the state folder.</summary>
    public static string Folder => Path.Combine(App.PersistentStatePath, "logs");

    private static readonly object s_gate = new();
    private static readonly string[] s_lines = new string[KEPT_LINES];
    private static int s_next;
    private static int s_count;
    private static bool s_started;

    /// <summary>Starts keeping the last <see cref="KEPT_LINES"/> lines of <see cref="Log"/>; a second call does nothing.</summary>
    public static void Start()
    {
        lock (s_gate)
        {
            if (s_started) return;
            s_started = true;
        }
        Log.Logged += Keep;
    }

    private static void Keep(LogLevel level, string message, object? context)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {level}: {message}");
        lock (s_gate)
        {
            s_lines[s_next] = line;
            s_next = (s_next + 1) % KEPT_LINES;
            s_count = Math.Min(s_count + 1, KEPT_LINES);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public static IReadOnlyList<string> RecentLines()
    {
        lock (s_gate)
        {
            var lines = new string[s_count];
            for (int i = 0; i < s_count; i++) lines[i] = s_lines[(s_next - s_count + i + KEPT_LINES) % KEPT_LINES];
            return lines;
        }
    }

    /// <summary>
    /// Writes the report of <paramref name="exception"/> ("crash-yyyyMMdd-HHmmss.txt", UTC) and returns its path, or null
    /// when no file could be written (the report then goes nowhere: the caller still says what happened).
    /// </summary>
    /// <param name="exception">What ended the run.</param>
    /// <param name="program">The program's name and version, as its <c>--version</c> prints them.</param>
    /// <param name="arguments">The command line the run was given.</param>
    public static string? Write(Exception exception, string program, IEnumerable<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = new StringBuilder();
        var now = DateTime.UtcNow;
        text.Append(CultureInfo.InvariantCulture, $"{program} crashed at {now:yyyy-MM-dd HH:mm:ss} UTC\n");
        text.Append(CultureInfo.InvariantCulture, $"command line: {string.Join(' ', arguments)}\n");
        text.Append(CultureInfo.InvariantCulture,
            $"runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture})\n\n");
        text.Append(exception).Append("\n\nlast lines:\n");
        foreach (var line in RecentLines()) text.Append(line).Append('\n');
        try
        {
            Directory.CreateDirectory(Folder);
            string path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss}.txt"));
            for (int n = 1; File.Exists(path); n++)
                path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss}-{n}.txt"));
            File.WriteAllText(path, text.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>How many crash reports the folder keeps; older ones are removed when a new one is written.</summary>
    public const int KEPT_REPORTS = 20;

    private static void Prune()
    {
        var reports = Directory.GetFiles(Folder, "crash-*.txt");
        if (reports.Length <= KEPT_REPORTS) return;
        Array.Sort(reports, StringComparer.Ordinal);
        foreach (var old in reports.AsSpan(0, reports.Length - KEPT_REPORTS))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
