using System.Text.Json;

namespace Plinth;

/// <summary>
/// Small key–value settings that outlive the process (high scores and the like): float, int and string
/// keys in one JSON file, "preferences.json" in <see cref="App.PersistentConfigPath"/> (a file left in the data folder
/// by an older version is moved there on first use).
/// <para>
/// The file is read on first use. Every Set writes it at once (there are only a handful of keys, and a
/// score must not be lost to a crash); <see cref="Save"/> writes it too. Writes are atomic: a temporary
/// file in the same folder, then a rename over the old one. A corrupt or unreadable file is reported in
/// the log, moved aside as "preferences.json.corrupt" (nothing is lost) and replaced by defaults.
/// A write that fails is reported and the values stay in memory.
/// </para>
/// <para>
/// Process-wide: the values survive scene reloads. Each key holds one value of one kind; a Get of another
/// kind returns its fallback. Safe from any thread (one lock); the game calls it from the main thread.
/// </para>
/// </summary>
public static class Preferences
{
    /// <summary>The name of the file in the settings folder.</summary>
    public const string FILE_NAME = "preferences.json";

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, object> s_values = new(StringComparer.Ordinal);
    // The settings folder the values were read for, and the file they were read from (and are written to).
    private static string? s_loadedFrom;
    private static string? s_file;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static float GetFloat(string key, float fallback = 0f) => Get(key, fallback);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static int GetInt(string key, int fallback = 0) => Get(key, fallback);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static string GetString(string key, string fallback = "") => Get(key, fallback);

    /// <summary>Stores a float (finite values only) under <paramref name="key"/> and writes the file.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite: JSON cannot hold it.</exception>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences store finite floats only.");
        Set(key, value);
    }

    /// <summary>Stores an int under <paramref name="key"/> and writes the file.</summary>
    public static void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a string under <paramref name="key"/> and writes the file.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            return s_values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> (if present) and writes the file.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            if (s_values.Remove(key)) WriteFile();
        }
    }

    /// <summary>Writes every value to the file now (atomically). Failures are logged, never thrown.</summary>
    public static void Save()
    {
        lock (s_gate)
        {
            EnsureLoaded();
            WriteFile();
        }
    }

    /// <summary>Forgets the values in memory without reading anything: the next use reads the file of the data folder then in use.</summary>
    internal static void Forget()
    {
        lock (s_gate)
        {
            s_values.Clear();
            s_loadedFrom = null;
            s_file = null;
        }
    }

    /// <summary>Forgets the values in memory and reads the file again (tests, or after the data folder changed).</summary>
    public static void Reload()
    {
        lock (s_gate)
        {
            s_loadedFrom = null;
            s_file = null;
            EnsureLoaded();
        }
    }

    private static T Get<T>(string key, T fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            return s_values.TryGetValue(key, out var value) && value is T typed ? typed : fallback;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            s_values[key] = value;
            WriteFile();
        }
    }

    /// <summary>Reads the file on first use, and again whenever the data folder has changed since.</summary>
    private static void EnsureLoaded()
    {
        string folder = App.PersistentConfigPath;
        if (s_loadedFrom == folder) return;
        s_loadedFrom = folder;
        s_values.Clear();

        string path = s_file = App.ConfigFile(FILE_NAME);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not read {path} ({e.Message}); using defaults.");
            SetAside(path);
            return;
        }

        if (!TryParse(bytes, s_values, out string? problem))
        {
            s_values.Clear();
            string? keptAs = SetAside(path);
            Log.Warning($"Preferences: {path} is corrupt ({problem}); using defaults" +
                        (keptAs is null ? "." : $", the old file is kept as {Path.GetFileName(keptAs)}."));
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, object> into, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var section in root.EnumerateObject())
            {
                JsonValueKind expected = section.Name switch
                {
                    "floats" or "ints" => JsonValueKind.Number,
                    "strings" => JsonValueKind.String,
                    _ => JsonValueKind.Undefined,
                };
                // Unknown sections are tolerated so that a later version's file still reads.
                if (expected == JsonValueKind.Undefined) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"\"{section.Name}\" is not an object";
                    return false;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    if (v.ValueKind != expected)
                    {
                        problem = $"\"{section.Name}.{entry.Name}\" has the wrong kind of value";
                        return false;
                    }
                    switch (section.Name)
                    {
                        case "floats":
                            if (!v.TryGetSingle(out float f) || !float.IsFinite(f))
                            {
                                problem = $"\"floats.{entry.Name}\" is not a float";
                                return false;
                            }
                            into[entry.Name] = f;
                            break;
                        case "ints":
                            if (!v.TryGetInt32(out int i))
                            {
                                problem = $"\"ints.{entry.Name}\" is not an int";
                                return false;
                            }
                            into[entry.Name] = i;
                            break;
                        default:
                            into[entry.Name] = v.GetString()!;
                            break;
                    }
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Renames a bad file to the first free "….corrupt" name; returns that path, or null when it could not.</summary>
    private static string? SetAside(string path)
    {
        try
        {
            for (int n = 0; n < 100; n++)
            {
                string target = n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";
                if (File.Exists(target)) continue;
                File.Move(path, target);
                return target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not move {path} aside ({e.Message}).");
        }
        return null;
    }

    private static void WriteFile()
    {
        string path = s_file ?? App.ConfigFile(FILE_NAME);
        string folder = Path.GetDirectoryName(path)!;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    WriteSection<float>(writer, "floats", (w, k, v) => w.WriteNumber(k, v));
                    WriteSection<int>(writer, "ints", (w, k, v) => w.WriteNumber(k, v));
                    WriteSection<string>(writer, "strings", (w, k, v) => w.WriteString(k, v));
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not write {path} ({e.Message}); the values are kept in memory.");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void WriteSection<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, string, T> write)
    {
        writer.WriteStartObject(name);
        // Sorted keys keep the file stable from one write to the next.
        foreach (var (key, value) in s_values.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (value is T typed) write(writer, key, typed);
        writer.WriteEndObject();
    }
}
