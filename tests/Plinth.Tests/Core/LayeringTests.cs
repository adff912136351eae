/*
 * Checks the layering of the assemblies through reflection, reading the reference list and type
 * namespaces of a compiled assembly. A reference the C# compiler found no use for is not written
 * into that list, so these tests see what the code really uses rather than what a project file
 * mentions.
 */
using System.Reflection;

namespace PlinthTests.Core;

public sealed class LayeringTests
{
    private static string[] ReferencedNames(Assembly a) => a.GetReferencedAssemblies().Select(r => r.Name ?? "").ToArray();

    [Fact]
    public void The_engine_layer_references_neither_the_backend_the_web_server_nor_the_game()
    {
        var refs = ReferencedNames(typeof(Plinth.Engine).Assembly);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        Assert.DoesNotContain(refs, r => r is "Halvane.Game" or "Plinth.Raylib" or "Plinth.Hub");
    }

    [Fact]
    public void The_game_uses_no_backend_type()
    {
        var game = typeof(Vantora.GameScene.MainScene).Assembly;
        var refs = ReferencedNames(game);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || r == "Plinth.Raylib");
        // GetTypes also returns non-public and nested types, and a type without a namespace counts
        // as an empty name.
        Assert.DoesNotContain(game.GetTypes(), t => (t.Namespace ?? "").StartsWith("Halvane", StringComparison.Ordinal));
    }
}
