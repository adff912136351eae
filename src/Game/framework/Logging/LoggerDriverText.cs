using System.Globalization;
using System.Text;

namespace Orvik;

/// <summary>
/// Appends entries to one text file per day in a folder, markup removed. The file is opened and closed for every
/// line so it is complete after a crash. Main thread only; no other writer may share the file.
/// </summary>
public class LoggerDriverText : ILoggerDriver
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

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
            Directory.CreateDirectory(_path);
            using var writer = new StreamWriter(file, append: true, s_utf8);
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log file that cannot be written must never stop the game.
            Plinth.Log.Warning($"Could not write the log file {file}: {e.Message}");
        }
    }
}
