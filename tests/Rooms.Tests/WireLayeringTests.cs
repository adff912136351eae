namespace RoomsTests;

/// <summary>The room server speaks the screens' wire without the engine: both sides share one small assembly.</summary>
public sealed class WireLayeringTests
{
    [Fact]
    public void The_server_references_the_wire_and_not_the_engine_and_the_wire_only_the_base_library()
    {
        var server = typeof(Plinth.Rooms.Server.RoomGrain).Assembly.GetReferencedAssemblies().Select(r => r.Name).ToArray();
        Assert.Contains("Plinth.Rooms.Wire", server);
        Assert.DoesNotContain("Plinth", server);

        var wire = typeof(Plinth.Rooms.RoomValue).Assembly;
        Assert.Equal("Plinth.Rooms.Wire", wire.GetName().Name);
        Assert.All(wire.GetReferencedAssemblies(), r => Assert.StartsWith("System.", r.Name));
    }
}
