/*
 * Guards the layering by reading the references recorded in the compiled assemblies. The C#
 * compiler records only assemblies the code really uses, so an unused project reference does not
 * fail these tests, but the first use of a type does.
 */
using System.Reflection;

namespace PlinthTests.Core;

public sealed class EngineLayeringTests
{
    [Fact]
    public void The_engine_layer_references_neither_the_backend_the_web_server_nor_the_game()
    {
        var refs = typeof(Plinth.Engine).Assembly.GetReferencedAssemblies().Select(r => r.Name ?? "").ToArray();
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        Assert.DoesNotContain(refs, r => r is "Halvane.Game" or "Plinth.Raylib" or "Plinth.Hub");
    }

    [Fact]
    public void The_engine_tests_need_no_game()
    {
        var refs = Assembly.GetExecutingAssembly().GetReferencedAssemblies().Select(r => r.Name ?? "");
        Assert.DoesNotContain("Halvane.Game", refs);
    }
}
