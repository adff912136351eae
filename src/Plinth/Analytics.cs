using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plinth;

/// <summary>
/// Game events for later study, one JSON line each in "analytics.jsonl" in
/// <see cref="App.PersistentDataPath"/>: {"time": ISO-8601 UTC, "event": name, "params": {…}}.
/// Nothing is sent anywhere. A write that fails logs one warning and the game goes on. The file stays bounded: once it
/// holds <see cref="MAX_FILE_BYTES"/> it becomes "analytics.1.jsonl" (replacing the one before) and a new file starts.
/// Safe from any thread (one lock).
/// </summary>
public static class Analytics
{
    /// <summary>The name of the file in the data folder.</summary>
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>The name the full file is kept under when a new one starts.</summary>
    public const string OLD_FILE_NAME = "analytics.1.jsonl";

    /// <summary>The size in bytes at which the file is set aside and a new one started (so at most twice this on disk).</summary>
    public const long MAX_FILE_BYTES = 4L << 20;

    private static readonly object s_gate = new();

    /// <summary>The clock that stamps events (UTC); tests fix it.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The size at which the file is set aside; tests make it small.</summary>
    internal static long MaxFileBytes { get; set; } = MAX_FILE_BYTES;

    /// <summary>
    /// Appends the event <paramref name="name"/> with its <paramref name="parameters"/>. Strings, booleans
    /// and numbers are written as JSON values (a NaN or infinite number as its text), null as null, any
    /// other value as its invariant text.
    /// </summary>
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        string line = Format(UtcNow(), name, parameters);
        string path = Path.Combine(App.PersistentDataPath, FILE_NAME);
        lock (s_gate)
        {
            try
            {
                Directory.CreateDirectory(App.PersistentDataPath);
                if (new FileInfo(path) is { Exists: true, Length: var size } && size >= MaxFileBytes)
                    File.Move(path, Path.Combine(App.PersistentDataPath, OLD_FILE_NAME), overwrite: true);
                File.AppendAllText(path, line + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: could not record \"{name}\" in {path} ({e.Message}).");
            }
        }
    }

    private static string Format(DateTime utc, string name, IReadOnlyDictionary<string, object> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case byte or sbyte or short or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u: w.WriteNumberValue(u); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
