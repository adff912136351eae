using System.Text.Json.Serialization;

namespace Orvik;

/// <summary>The build's settings, loaded once from the resource "GameSetup"; development when there is none.</summary>
public partial class GameSetup
{
    private static GameSetup? _instance;

    [JsonInclude]
    [JsonPropertyName("_environment")]
    private EnvironmentType _environment = EnvironmentType.DEVELOPMENT;

    /// <summary>A record for the development environment.</summary>
    public GameSetup() { }

    /// <summary>A record for <paramref name="environment"/> (the executable registers one at start-up).</summary>
    public GameSetup(EnvironmentType environment) => _environment = environment;

    /// <summary>The resource name the record is loaded from.</summary>
    public const string RESOURCE = "GameSetup";

    /// <summary>The environment of this build.</summary>
    public static EnvironmentType Environment => Instance._environment;

    private static GameSetup Instance => _instance ??= Plinth.ResourceStore.Load(RESOURCE, GameSetupJson.Default.GameSetup) ?? new GameSetup();

    /// <summary>Uses <paramref name="setup"/> in place of the resource, or forgets the loaded one with null (tests).</summary>
    internal static void SetInstance(GameSetup? setup) => _instance = setup;

    // The resource file's contract, generated at build time (a trimmed build has no reflection to read it with); nested
    // so that it reaches the private field. The environment reads by name or number.
    [JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
    [JsonSerializable(typeof(GameSetup))]
    internal sealed partial class GameSetupJson : JsonSerializerContext;
}
