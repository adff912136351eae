/*
 * Checks PoolManager and its pools: registering fills a pool with inactive copies of each
 * template, filed by typeInPool, and TakeOutFrom hands them over. The constructor boots a scene
 * with one PoolManager, shared by the helper and the assertions of a test. RegisterPool has to
 * come first, as the other calls look pools up by name.
 */
using Lib.GameEngine.Pool;
using Plinth;

namespace GameTests.Framework;

public class PoolTests : IDisposable
{
    private readonly FrameworkHost _fx;
    private readonly PoolManager _manager;

    public PoolTests()
    {
        _fx = new FrameworkHost(() => SceneObject.Create("Pools").AddComponent<PoolManager>()).Boot();
        _manager = Scene.FindFirst<PoolManager>()!;
    }

    /// <summary>
    /// xUnit calls this after each test, so a warning or error left unchecked by the pool code
    /// fails that test here.
    /// </summary>
    public void Dispose() => _fx.Dispose();

    private static PoolObjectProperties Template(string name, int type)
    {
        var template = new Template(name, () =>
        {
            var o = SceneObject.Create(name);
            o.AddComponent<PoolObjectProperties>().typeInPool = type;
            return o;
        });
        // Instantiating runs the factory once and gives a live object, whose properties component
        // serves as the model to copy.
        return Scene.Instantiate(template).GetComponent<PoolObjectProperties>()!;
    }

    [Fact]
    public void Two_templates_of_one_type_fill_one_list_with_named_inactive_copies()
    {
        var pool = _manager.RegisterPool("Facades", [Template("Red", 1), Template("Blue", 1)], 3);

        Assert.Same(pool, _manager.GetPool("Facades"));
        Assert.True(_manager.IsPoolActive("Facades"));
        Assert.Equal("Facades", pool.Object.Name);
        Assert.Same(_manager.Transform, pool.Transform.Parent);
        // Counts templates, not distinct types: two templates of type 1 give 2 here but a single
        // entry in TypesInPool. Their 2 x 3 copies share one list.
        Assert.Equal(2, pool.numberOfTypes);
        Assert.Equal(new[] { 1 }, pool.TypesInPool);
        var copies = Assert.Single(pool.GetObjects()).Value;
        Assert.Equal(new[] { "Red#0", "Red#1", "Red#2", "Blue#0", "Blue#1", "Blue#2" }, copies.Select(c => c.Object.Name));
        Assert.All(copies, c => Assert.False(c.Object.ActiveInHierarchy));
        Assert.All(copies, c => Assert.Same(pool.Transform, c.Transform.Parent));
    }

    [Fact]
    public void Taking_out_hands_over_pooled_copies_then_makes_new_ones_of_the_last()
    {
        _manager.RegisterPool("Stones", [Template("Stone", 4)], 3);

        var first = _manager.TakeOutFrom("Stones", 4)!;
        var second = _manager.TakeOutFrom("Stones", 4)!;
        var third = _manager.TakeOutFrom("Stones", 4)!;
        var fourth = _manager.TakeOutFrom("Stones", 4)!;

        // Copies leave from the end of the list. After #2 and #1 only #0 is left; it stays in the
        // pool as the model, and the third and fourth calls return new objects.
        Assert.Equal(new[] { "Stone#2", "Stone#1" }, new[] { first.Name, second.Name });
        Assert.Null(first.Transform.Parent);
        Assert.False(first.ActiveInHierarchy);
        Assert.NotSame(third, fourth);
        var left = Assert.Single(_manager.GetPool("Stones").GetObjects()[4]);
        Assert.Equal("Stone#0", left.Object.Name);
        // An unknown pool name gives null here, while GetPool throws KeyNotFoundException for one.
        Assert.Null(_manager.TakeOutFrom("Nowhere", 4));
    }

    [Fact]
    public void A_template_without_copies_counts_as_a_type_but_adds_no_list()
    {
        var pool = _manager.RegisterPool("Empty", [Template("Window", 2)], 0);
        Assert.Equal(1, pool.numberOfTypes);
        Assert.Empty(pool.GetObjects());
    }

    [Fact]
    public void The_pool_errors_name_what_is_wrong()
    {
        _manager.RegisterPool("Guys", [Template("Guy", 0)], 1);

        // The template list is empty, so the name alone causes the error.
        var twice = Assert.Throws<ArgumentException>(() => _manager.RegisterPool("Guys", [], 1));
        Assert.Equal("Pool with name {Guys} already exists !", twice.Message);
        var empty = Assert.Throws<ArgumentNullException>(() => _manager.GetPool("Guys").AddObject(null));
        Assert.Equal("original", empty.ParamName);
        // Only the start is compared because .NET appends the parameter name to this message.
        Assert.StartsWith("Pool object cannot be null.", empty.Message);
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => _manager.TakeOutFrom("Guys", 7));
        Assert.Equal("Pool Guys does not have any type :7", unknown.Message);
        Assert.Throws<KeyNotFoundException>(() => _manager.GetPool("Balconies"));
        Assert.False(_manager.IsPoolActive("Balconies"));
    }
}
