using System.Globalization;
using System.Text;

namespace Orvik;

/// <summary>
/// Appends entries to one text file per day in a folder, markup removed. The file is opened and closed for every
/// line so it is complete after a crash. The folder stays bounded: when a day's first line is written only the newest
/// <see cref="MaxFiles"/> day files are kept, and a day's file stops growing at <see cref="MaxFileBytes"/> with one line
/// saying so. Writers of one process may share the folder (one lock); no other process may.
/// </summary>
public class LoggerDriverText : ILoggerDriver
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly object s_gate = new();

    /// <summary>How many day files the folder keeps (two weeks).</summary>
    public int MaxFiles { get; init; } = 14;

    /// <summary>The size in bytes past which a day's file takes no more lines.</summary>
    public long MaxFileBytes { get; init; } = 8L << 20;

    private string _path = "";

    /// <summary>A driver writing in <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The path is null.</exception>
    public LoggerDriverText(string path) => Path = path;

    /// <summary>The folder of the log files, always ending with the directory separator.</summary>
    /// <exception cref="ArgumentException">Set to null.</exception>
    public string Path
    {
        get => _path;
        set
        {
            if (value is null) throw new ArgumentException("Path cannot be null.");
            _path = value.EndsWith(System.IO.Path.DirectorySeparatorChar) ? value : value + System.IO.Path.DirectorySeparatorChar;
        }
    }

    /// <summary>The file an entry of <paramref name="date"/> goes to: the folder and the date as yyyy-MM-dd, without extension.</summary>
    public string FileFor(DateTime date) => _path + string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd}", date);

    /// <summary>Appends "[HH:mm:ss] logger : message" to the file of the entry's day.</summary>
    public void Write(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string file = FileFor(log.Date);
        string line = string.Format(CultureInfo.InvariantCulture, "[{0}] {1} : {2}",
            string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss}", log.Date), log.Logger.Name, TextUtils.StripTagsRegex(log.Message));
        try
        {
            lock (s_gate)
            {
                Directory.CreateDirectory(_path);
                var info = new FileInfo(file);
                if (!info.Exists) Prune();
                else if (info.Length >= MaxFileBytes) return;
                long size = (info.Exists ? info.Length : 0) + s_utf8.GetByteCount(line) + Environment.NewLine.Length;
                using var writer = new StreamWriter(file, append: true, s_utf8);
                writer.WriteLine(line);
                if (size >= MaxFileBytes)
                    writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss}] {1} : this file is full ({2} bytes); later lines of the day are dropped",
                        log.Date, log.Logger.Name, MaxFileBytes));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log file that cannot be written must never stop the game.
            Plinth.Log.Warning($"Could not write the log file {file}: {e.Message}");
        }
    }

    // Keeps room for the day file about to be made: removes the oldest day files beyond MaxFiles - 1.
    private void Prune()
    {
        var days = Directory.GetFiles(_path, "????-??-??");
        if (days.Length < MaxFiles) return;
        Array.Sort(days, StringComparer.Ordinal);
        for (int i = 0; i <= days.Length - MaxFiles; i++) File.Delete(days[i]);
    }
}
