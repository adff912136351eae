namespace Orvik;

/// <summary>The names of the pause layers; the index of a name is its layer number. Loaded once from the resource "PauseLayers".</summary>
public partial class PauseLayers
{
    private static PauseLayers? s_instance;

    /// <summary>The layer names, in layer order.</summary>
    public string[] layers = ["Default layer"];

    /// <summary>The shared record: the resource "PauseLayers", or a single "Default layer" when there is none.</summary>
    public static PauseLayers instance
    {
        get => s_instance ??= Plinth.ResourceStore.Load("PauseLayers", PauseLayersJson.Default.PauseLayers) ?? new PauseLayers();
        internal set => s_instance = value;
    }

    /// <summary>The layer number of <paramref name="name"/>, or -1 when there is no such layer.</summary>
    public int GetLayerIndex(string name) => layers is null ? -1 : Array.IndexOf(layers, name);

    /// <summary>Forgets the loaded record so the next use loads it again (tests).</summary>
    internal static void Reset() => s_instance = null;

    // The resource file's contract, generated at build time (a trimmed build has no reflection to read it with).
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(PauseLayers))]
    internal sealed partial class PauseLayersJson : System.Text.Json.Serialization.JsonSerializerContext;
}
