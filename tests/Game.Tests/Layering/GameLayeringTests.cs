/*
 * Enforces the direction of dependencies by inspecting built assemblies. The game may not
 * reference the backend, and the engine assemblies may not contain the game's strings: a data
 * method gathers the forbidden words, the theory takes them one by one, and a metadata reader
 * pulls the string literals out of each assembly file for the search. The last test applies the
 * start-up settings for real and then puts the process-wide values back.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Vantora.GameScene;

namespace GameTests.Layering;

/// <summary>Which way references point between the engine, the game and its model.</summary>
public sealed class GameLayeringTests
{
    private static readonly Assembly s_game = typeof(MainScene).Assembly;

    /// <summary>
    /// One type from each assembly serves as the handle to it. An engine assembly that is not
    /// listed here is not searched.
    /// </summary>
    private static readonly Assembly[] s_engineLayer =
    [
        typeof(Plinth.Engine).Assembly,
        typeof(Plinth.Raylib.DesktopHost).Assembly,
        typeof(Plinth.Hub.HubServer).Assembly,
    ];

    [Fact]
    public void The_game_uses_no_backend_type()
    {
        var refs = s_game.GetReferencedAssemblies().Select(r => r.Name ?? "").ToArray();
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || r == "Plinth.Raylib");
        Assert.DoesNotContain(s_game.GetTypes(), t => (t.Namespace ?? "").StartsWith("Halvane", StringComparison.Ordinal));
    }

    /// <summary>The strings only the game may know: its name and the settings it gives the engine at start-up.</summary>
    public static TheoryData<string> GameStrings()
    {
        // The set ignores case, as the search does, so two spellings that differ only in case give
        // one theory row.
        var strings = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Halvane", EngineSettings.TITLE, EngineSettings.DATA_FOLDER };
        // The default layer's name is a constant of the engine itself, so it would be found there
        // rightly and has to be left out.
        strings.UnionWith(EngineSettings.Layers.Where(n => n != Plinth.Physics.Physics2D.DEFAULT_LAYER_NAME));
        // IsLiteral picks out the const fields. The cast expects them to be strings, so a const of
        // another type in that class would make this throw.
        strings.UnionWith(typeof(Vantora.GameLogic.GameLayers).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)
            .Where(n => n != Plinth.Physics.Physics2D.DEFAULT_LAYER_NAME));
        return new TheoryData<string>(strings);
    }

    [Theory]
    [MemberData(nameof(GameStrings))]
    public void No_engine_assembly_holds_a_game_string(string gameString)
    {
        foreach (var assembly in s_engineLayer)
        {
            // Matches substrings, so a longer message that merely mentions the word counts as an
            // offence too.
            var offenders = StringLiterals(assembly).Where(s => s.Contains(gameString, StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(offenders.Count == 0, $"{assembly.GetName().Name} holds the game's \"{gameString}\": {string.Join(" | ", offenders)}");
        }
    }

    [Fact]
    public void The_game_names_its_window_data_folder_and_physics_layers_at_start_up()
    {
        try
        {
            EngineSettings.Apply();
            Assert.Equal("Halvane", Plinth.App.Title);
            Assert.Equal("Halvane", Plinth.App.DataFolderName);
            Assert.Equal(1, Plinth.Physics.Physics2D.LayerFromName(Vantora.GameLogic.GameLayers.WAITING_BLOCK));
            Assert.Equal(0, Plinth.Physics.Physics2D.LayerFromName(Vantora.GameLogic.GameLayers.DEFAULT));
        }
        finally
        {
            Plinth.App.Title = "Plinth";
            Plinth.App.DataFolderName = Plinth.App.DEFAULT_DATA_FOLDER_NAME;
            Plinth.Physics.Physics2D.SetLayerNames([Plinth.Physics.Physics2D.DEFAULT_LAYER_NAME]);
        }
    }

    /// <summary>The string literals of the code and the string constants of an assembly.</summary>
    private static IEnumerable<string> StringLiterals(Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        // Results go into a list rather than being yielded, so reading is finished before the
        // reader and its file are disposed.
        var result = new List<string>();
        // Offset 0 of the user string heap holds an empty entry, so the walk starts at 1 and goes
        // on until the next handle is nil.
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            result.Add(md.GetUserString(handle));
            handle = md.GetNextHandle(handle);
        }
        // Constants are kept in a separate table, so a const that no method body loads is found
        // only here. Metadata rows count from 1, hence the inclusive upper bound.
        for (int row = 1; row <= md.GetTableRowCount(TableIndex.Constant); row++)
        {
            var constant = md.GetConstant(MetadataTokens.ConstantHandle(row));
            if (constant.TypeCode != ConstantTypeCode.String) continue;
            var blob = md.GetBlobReader(constant.Value);
            // The length is in bytes, two for each UTF-16 unit: a blob of 8 bytes gives 4
            // characters.
            result.Add(blob.ReadUTF16(blob.Length));
        }
        return result;
    }
}
