using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Plinth;

/// <summary>
/// Read-only settings records found by name: first those registered in code, then JSON files
/// "Resources/&lt;name&gt;.json" beside the executable. A missing resource is not an error (null).
/// Names are plain: ASCII letters, digits, space, '_' and '-'; anything else (a path) is refused with a
/// warning, so a name can never reach outside the resource folder. Main thread.
/// </summary>
public static class ResourceStore
{
    private static readonly Dictionary<string, object> s_registered = new(StringComparer.Ordinal);

    /// <summary>The folder that holds the "Resources" folder; the executable's folder unless a test moves it.</summary>
    internal static string BaseDirectory { get; set; } = AppContext.BaseDirectory;

    /// <summary>Registers <paramref name="value"/> under <paramref name="name"/>, in place of any file or earlier record of that name.</summary>
    /// <exception cref="ArgumentException">The name is not a plain name.</exception>
    public static void Register(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsPlainName(name))
            throw new ArgumentException($"Resource name \"{name}\" is not plain: use letters, digits, space, '_' or '-'.", nameof(name));
        s_registered[name] = value;
    }

    /// <summary>Removes the record registered under <paramref name="name"/>, if any.</summary>
    public static void Unregister(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        s_registered.Remove(name);
    }

    /// <summary>
    /// The resource named <paramref name="name"/> as a <typeparamref name="T"/>: the registered record, else
    /// the JSON file read with <paramref name="json"/> (the record's generated JSON contract: which members, how enums
    /// read), else null. A bad name, a record of another type or a malformed file gives a warning and null.
    /// </summary>
    public static T? Load<T>(string name, JsonTypeInfo<T> json) where T : class
    {
        if (!IsPlainName(name))
        {
            Log.Warning($"ResourceStore: refused resource name \"{name}\"; names are letters, digits, space, '_' or '-'.");
            return null;
        }

        if (s_registered.TryGetValue(name, out var value))
        {
            if (value is T typed) return typed;
            Log.Warning($"ResourceStore: \"{name}\" is a {value.GetType().Name}, not a {typeof(T).Name}.");
            return null;
        }

        string path = Path.Combine(BaseDirectory, "Resources", name + ".json");
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ResourceStore: could not read {path} as a {typeof(T).Name} ({e.Message}).");
            return null;
        }
    }

    /// <summary>Forgets every registered record (tests).</summary>
    internal static void Clear() => s_registered.Clear();

    private static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '_' or '-')) return false;
        return true;
    }
}
