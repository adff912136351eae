/*
 * Exercises ObjectPools inside a booted headless host: taking templates in turn, redefining a
 * pool, the error for an unknown name, and independence from Rng. xUnit builds a new instance for
 * each test, so the constructor boots a fresh host over its own data folder every time. The pools
 * are static and outlive an instance, so Dispose clears them before it takes the host and the
 * folder down.
 */
using System.Numerics;
using Plinth;

namespace PlinthTests.Services;

public sealed class ObjectPoolsTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly TempDataFolder _data = new();
    private readonly HeadlessHost _host;

    public ObjectPoolsTests()
    {
        _host = new HeadlessHost(dataPath: _data.Path);
        _host.Boot();
    }

    public void Dispose()
    {
        ObjectPools.Clear();
        _host.Dispose();
        _data.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// The template and the object it creates share one name, so a test can read from a spawned
    /// object's Name which template made it.
    /// </summary>
    private static Template Element(string name) => new(name, () => SceneObject.Create(name));

    [Fact]
    public void A_pool_hands_out_its_templates_in_turn_and_grows_on_demand()
    {
        ObjectPools.Define("Windows", Element("Window A"), Element("Window B"), Element("Window C"));
        var position = new Vector3(1.5f, -2f, 0f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var taken = Enumerable.Range(0, 7).Select(_ => ObjectPools.Spawn("Windows", position, rotation)).ToArray();

        // Seven spawns over three templates wrap round twice: the seventh has index 6, and 6 mod 3
        // is 0, so it is Window A again.
        Assert.Equal(["Window A", "Window B", "Window C", "Window A", "Window B", "Window C", "Window A"], taken.Select(o => o.Name));
        Assert.Equal(7, taken.Distinct().Count());
        Assert.All(taken, o => Assert.Contains(o, Scene.Roots));
        Assert.All(taken, o => Assert.True(Vector3.Distance(position, o.Transform.Position) < 1e-5f));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.All(taken, o => Assert.True(MathF.Abs(Quaternion.Dot(rotation, o.Transform.Rotation)) > 0.99999f));

        Scene.Destroy(taken[0]);
        _host.RunFrames(1);
        // The turn stands at 7 mod 3 = 1, hence Window B; destroying an earlier object does not
        // move it.
        Assert.Equal("Window B", ObjectPools.Spawn("Windows", Vector3.Zero, Quaternion.Identity).Name);
    }

    [Fact]
    public void Redefining_a_pool_replaces_its_templates_and_starts_at_the_first()
    {
        ObjectPools.Define("Stones", Element("Stone A"), Element("Stone B"));
        ObjectPools.Spawn("Stones", Vector3.Zero, Quaternion.Identity);

        ObjectPools.Define("Stones", Element("Stone C"), Element("Stone D"));

        Assert.Equal("Stone C", ObjectPools.Spawn("Stones", Vector3.Zero, Quaternion.Identity).Name);
        Assert.True(ObjectPools.IsDefined("Stones"));
        Assert.False(ObjectPools.IsDefined("Patterns 1"));
    }

    [Fact]
    public void Spawning_from_an_unknown_pool_names_it()
    {
        ObjectPools.Define("Patterns 1", Element("Pattern"));

        var e = Assert.Throws<InvalidOperationException>(() => ObjectPools.Spawn("Patterns 2", Vector3.Zero, Quaternion.Identity));

        Assert.Contains("\"Patterns 2\"", e.Message);
    }

    [Fact]
    public void Spawning_leaves_the_shared_random_sequence_untouched()
    {
        ObjectPools.Define("Guys", Element("Guy A"), Element("Guy B"));
        ObjectPools.Define("Balconies", Element("Balcony"));
        Rng.InitState(4242);
        var expected = Enumerable.Range(0, 8).Select(_ => Rng.Value).ToArray();

        // The same seed again, now with two spawns before each draw; a single draw made inside
        // Spawn would shift the values that follow.
        Rng.InitState(4242);
        var drawn = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            ObjectPools.Spawn("Guys", new Vector3(i, 0, 0), Quaternion.Identity);
            ObjectPools.Spawn("Balconies", Vector3.Zero, Quaternion.Identity);
            drawn.Add(Rng.Value);
        }

        Assert.Equal(expected, drawn);
    }
}
