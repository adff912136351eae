using System.Text.Json;

namespace Plinth.Rooms;

/// <summary>
/// The screen's room-service settings, "rooms.json" in <see cref="App.PersistentConfigPath"/>: the service address (empty: the
/// node inside this app), the application id, the region and the screen's country code. A missing file gives the
/// defaults; an unreadable one is reported and replaced by them. A file left in the data folder by an older version is
/// moved to the settings folder on first use. Main thread.
/// </summary>
public sealed partial class RoomSettings
{
    /// <summary>The file's name in the settings folder.</summary>
    public const string FILE_NAME = "rooms.json";

    /// <summary>The service address ("ws://host:port"); empty to use the node inside this app.</summary>
    public string ServiceAddress { get; set; } = "";

    /// <summary>The application id screens are matched within; empty for the game's own.</summary>
    public string AppId { get; set; } = "";

    /// <summary>The region this screen prefers (the service says which region it serves).</summary>
    public string Region { get; set; } = "eu";

    /// <summary>The screen's lowercase two-letter country code, or "world".</summary>
    public string CountryCode { get; set; } = "world";

    // The file's contract, generated at build time (a trimmed build has no reflection to read it with): written in the
    // property names' own case, read in any case ("serviceAddress" as well as "ServiceAddress").
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true, PropertyNameCaseInsensitive = true, RespectNullableAnnotations = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(RoomSettings))]
    private sealed partial class RoomSettingsJson : System.Text.Json.Serialization.JsonSerializerContext;

    private static readonly string[] s_keys = [nameof(ServiceAddress), nameof(AppId), nameof(Region), nameof(CountryCode)];

    /// <summary>Reads the settings file of the data folder (defaults when there is none or it is unreadable).</summary>
    public static RoomSettings Load()
    {
        string path = App.ConfigFile(FILE_NAME);
        if (!File.Exists(path)) return new RoomSettings();
        try
        {
            string text = File.ReadAllText(path);
            var settings = JsonSerializer.Deserialize(text, RoomSettingsJson.Default.RoomSettings) ?? new RoomSettings();
            WarnOfUnknownKeys(path, text);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The room settings in {path} could not be read ({e.Message}); using the defaults.");
            return new RoomSettings();
        }
    }

    // A key the game does not read (a typo, or an older game's setting) would be silently without effect: one warning names them all.
    private static void WarnOfUnknownKeys(string path, string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object) return;
        var unknown = document.RootElement.EnumerateObject()
            .Select(p => p.Name)
            .Where(name => !s_keys.Contains(name, StringComparer.OrdinalIgnoreCase))
            .ToList();
        if (unknown.Count > 0)
            Log.Warning($"The room settings in {path} have keys the game does not read, ignored: {string.Join(", ", unknown.Select(k => "\"" + k + "\""))} (it reads {string.Join(", ", s_keys)}).");
    }

    /// <summary>Writes the settings file atomically (a temporary file, then a rename).</summary>
    public void Save()
    {
        string path = App.ConfigFile(FILE_NAME);
        try
        {
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, RoomSettingsJson.Default.RoomSettings));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The room settings could not be written to {path}: {e.Message}");
        }
    }
}
