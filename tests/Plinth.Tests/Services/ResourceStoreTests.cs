/*
 * Checks how ResourceStore finds a record by name: first among objects registered in code, then as
 * a JSON file in the Resources folder. The store is static, so the constructor points its
 * BaseDirectory at a temporary folder, and Dispose empties the store and restores the directory.
 * The tests place files or register objects, call Load with the generated SetupJson metadata, and
 * compare both the result and the captured log. A missing record gives null in silence, whereas
 * bad content, a wrong type or a refused name gives null with one warning.
 */
using Plinth;

namespace PlinthTests.Services;

public sealed partial class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// Values start at 1, so the numeric 2 in a file means TEST; the tests read the enum both as a
    /// number and by name.
    /// </summary>
    public enum Stage { DEVELOPMENT = 1, TEST = 2, PRODUCTION = 3 }

    /// <summary>
    /// The data sits in two public fields and a property. System.Text.Json skips fields by default,
    /// so SetupJson needs IncludeFields to fill _environment and layers.
    /// </summary>
    public sealed class SetupRecord
    {
        public Stage _environment = Stage.DEVELOPMENT;
        public string[] layers = ["Default layer"];
        public int Version { get; set; }
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(SetupRecord))]
    internal sealed partial class SetupJson : System.Text.Json.Serialization.JsonSerializerContext;

    private readonly TempDataFolder _folder = new();
    private readonly string _originalBase = ResourceStore.BaseDirectory;
    private readonly string _resources;

    public ResourceStoreTests()
    {
        // The resource folder sits one level down, so that a path could try to climb out of it.
        ResourceStore.BaseDirectory = Path.Combine(_folder.Path, "app");
        _resources = Path.Combine(ResourceStore.BaseDirectory, "Resources");
        Directory.CreateDirectory(_resources);
    }

    public void Dispose()
    {
        // Records registered by one test would otherwise still be found by the next, since the
        // store outlives the test instance.
        ResourceStore.Clear();
        ResourceStore.BaseDirectory = _originalBase;
        _folder.Dispose();
    }

    [Fact]
    public void A_record_registered_in_code_comes_first_and_a_file_next()
    {
        File.WriteAllText(Path.Combine(_resources, "GameSetup.json"),
            """{"_environment": "PRODUCTION", "layers": ["Default layer", "Menu"], "Version": 4}""");
        File.WriteAllText(Path.Combine(_resources, "PauseLayers.json"), """{"_environment": 2}""");
        var registered = new SetupRecord { _environment = Stage.TEST };
        ResourceStore.Register("PauseLayers", registered);
        using var log = LogCapture.Start();

        var fromFile = ResourceStore.Load("GameSetup", SetupJson.Default.SetupRecord);
        Assert.NotNull(fromFile);
        Assert.Equal(Stage.PRODUCTION, fromFile._environment);
        Assert.Equal(["Default layer", "Menu"], fromFile.layers);
        Assert.Equal(4, fromFile.Version);

        // Assert.Same compares references: a registered object comes back as the very instance,
        // not as a copy or as the file's content.
        Assert.Same(registered, ResourceStore.Load("PauseLayers", SetupJson.Default.SetupRecord));
        ResourceStore.Unregister("PauseLayers");
        // With the registration gone, the same name now falls through to PauseLayers.json, where 2
        // is read as TEST.
        Assert.Equal(Stage.TEST, ResourceStore.Load("PauseLayers", SetupJson.Default.SetupRecord)!._environment);

        // A name found in neither place is an ordinary result: null, with nothing logged.
        Assert.Null(ResourceStore.Load("Missing", SetupJson.Default.SetupRecord));
        log.AssertClean();
    }

    [Theory]
    [InlineData("{\"_environment\": ")]
    [InlineData("{\"_environment\": \"NOWHERE\"}")]
    [InlineData("{\"layers\": 5}")]
    public void A_malformed_file_gives_a_warning_and_null(string content)
    {
        // The three contents fail in different ways: JSON that breaks off, an enum name that does
        // not exist, and a number where an array belongs.
        File.WriteAllText(Path.Combine(_resources, "GameSetup.json"), content);
        using var log = LogCapture.Start();

        Assert.Null(ResourceStore.Load("GameSetup", SetupJson.Default.SetupRecord));
        Assert.Contains("GameSetup", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_record_of_another_type_gives_a_warning_and_null()
    {
        // The name matches but the object is a string, so Load cannot return it as a SetupRecord.
        ResourceStore.Register("GameSetup", "just a string");
        using var log = LogCapture.Start();

        Assert.Null(ResourceStore.Load("GameSetup", SetupJson.Default.SetupRecord));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("..")]
    [InlineData("sub/GameSetup")]
    [InlineData("sub\\GameSetup")]
    [InlineData("/tmp/secret")]
    [InlineData("C:secret")]
    [InlineData("GameSetup.json")]
    [InlineData("Game\u0000Setup")]
    [InlineData("")]
    public void A_name_that_is_not_plain_is_refused(string name)
    {
        // Files that each refused name could reach if it were taken as a path.
        File.WriteAllText(Path.Combine(_folder.Path, "app", "secret.json"), "{}");
        // From Resources, "../secret" would lead to app/secret.json and "sub/GameSetup" to this
        // subfolder, so a lookup that followed the path would find a file and return a record
        // instead of null.
        Directory.CreateDirectory(Path.Combine(_resources, "sub"));
        File.WriteAllText(Path.Combine(_resources, "sub", "GameSetup.json"), "{}");
        using var log = LogCapture.Start();

        Assert.Null(ResourceStore.Load(name, SetupJson.Default.SetupRecord));
        Assert.Contains("refused", Assert.Single(log.Warnings));
        // The two entry points refuse differently: Load warns and returns null, while Register
        // throws.
        Assert.Throws<ArgumentException>(() => ResourceStore.Register(name, new SetupRecord()));
    }

    [Theory]
    [InlineData("GameSetup")]
    [InlineData("Pause Layers_2-b")]
    public void Plain_names_are_accepted(string name)
    {
        // An empty object is valid content and gives a record with its default values, so null
        // here could come only from a refused name or a failed read. The second name shows that
        // space, underscore, digit and hyphen are allowed.
        File.WriteAllText(Path.Combine(_resources, name + ".json"), "{}");
        using var log = LogCapture.Start();

        Assert.NotNull(ResourceStore.Load(name, SetupJson.Default.SetupRecord));
        log.AssertClean();
    }
}
