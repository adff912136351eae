/*
 * Checks scenery spawning and planting by calling the spawner, clouds and trees directly or by
 * advancing frames, then counting and measuring the objects in the scene. Each test opens its own
 * SceneFixture first, because the lookups go through the current scene. The height tests replace
 * the spawner's table with a single cloud rule built by Rule. The planting tests differ in the
 * fixture's environment, which decides whether Space replants.
 */
using System.Numerics;
using GameTests.Stage;
using Orvik;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameScene;

namespace GameTests.Scenery;

/// <summary>The spawn rules and the elements' motion, on the real "Main" scene.</summary>
public class SpawnerTests
{
    private static EnvironmentSpawner Spawner => Plinth.Scene.FindFirst<EnvironmentSpawner>()!;

    /// <summary>
    /// Builds a cloud rule whose range, interval and chance are the test's to choose. Both ends of
    /// zRange are 10, which pins the Z at which a cloud appears so that a test can check it.
    /// </summary>
    private static EnvironmentElementDefinition Rule(float min, float max, float frequency, float chance) => new()
    {
        element = EnvironmentTemplates.Cloud,
        minHeight = min,
        maxHeight = max,
        frequency = frequency,
        chanceToSpawn = chance,
        depth = DepthLevel.Background,
        xRange = new Vector2(-1f, 1f),
        zRange = new Vector2(10f, 10f),
    };

    /// <summary>
    /// Counts inactive clouds too and leaves out those already destroyed, so a rise in the number
    /// means a new cloud.
    /// </summary>
    private static int Clouds() => Plinth.Scene.FindObjectsOfType<Cloud>(includeInactive: true).Count(c => !c.Object.IsDestroyed);

    /// <summary>
    /// In the first row 20 is the first height in range and spawns, 25 is 5 later and does not, 30
    /// and 41 come 10 and 11 after the last check, 45 is 4 after 41, and 205 lies above 200. The
    /// other rows show that both limits are inclusive and that the interval runs from the last
    /// check, not along a grid: after 35 comes 45.
    /// </summary>
    [Theory]
    [InlineData(new[] { 15f, 20f, 25f, 30f, 41f, 45f, 205f }, new[] { false, true, false, true, true, false, false })]
    [InlineData(new[] { 20f, 29.9f, 30f, 200f, 201f }, new[] { true, false, true, true, false })]
    [InlineData(new[] { 19.99f, 35f, 44f, 45f }, new[] { false, true, false, true })]
    public void A_rule_spawns_at_each_rise_of_its_frequency_inside_its_range(float[] heights, bool[] spawns)
    {
        using var f = new SceneFixture();
        var spawner = Spawner;
        spawner._elements = [Rule(20f, 200f, 10f, 1f)];
        for (var i = 0; i < heights.Length; i++)
        {
            var before = Clouds();
            spawner.TrySpawn(heights[i]);
            Assert.True((Clouds() > before) == spawns[i], $"at {heights[i]}: spawned {Clouds() > before}, expected {spawns[i]}");
        }
    }

    [Fact]
    public void A_rule_of_chance_zero_records_its_checks_and_spawns_nothing()
    {
        using var f = new SceneFixture();
        var spawner = Spawner;
        spawner._elements = [Rule(20f, 200f, 10f, 0f)];
        var before = Clouds();
        spawner.TrySpawn(25f);
        // The first height in range is checked at once. 30 is 5 past it and leaves the record
        // alone; 35 is exactly 10 past it and is recorded, although no cloud comes of it.
        Assert.Equal(25f, spawner.GetDefinitionAt(0).lastCheckedAt);
        spawner.TrySpawn(30f);
        Assert.Equal(25f, spawner.GetDefinitionAt(0).lastCheckedAt);
        spawner.TrySpawn(35f);
        Assert.Equal(35f, spawner.GetDefinitionAt(0).lastCheckedAt);
        Assert.Equal(before, Clouds());
    }

    [Fact]
    public void Past_the_end_a_definition_is_all_zeros_and_a_change_does_nothing()
    {
        using var f = new SceneFixture();
        var spawner = Spawner;
        var table = EnvironmentBuilder.Rules().Length;
        Assert.Equal(table, spawner.DefinitionCount);
        Assert.Equal(default, spawner.GetDefinitionAt(table));
        Assert.Null(spawner.GetDefinitionAt(table + 3).element);
        var rules = Enumerable.Range(0, table).Select(spawner.GetDefinitionAt).ToArray();
        spawner.ChangeDefinition(table, Rule(1f, 2f, 3f, 1f));
        Assert.Equal(rules, Enumerable.Range(0, table).Select(spawner.GetDefinitionAt).ToArray());

        // The getter hands out a copy, so setting frequency on it leaves the table alone until
        // ChangeDefinition writes it back.
        var copy = spawner.GetDefinitionAt(0);
        copy.frequency = 99f;
        Assert.NotEqual(99f, spawner.GetDefinitionAt(0).frequency);
        spawner.ChangeDefinition(0, copy);
        Assert.Equal(99f, spawner.GetDefinitionAt(0).frequency);
    }

    [Fact]
    public void The_round_height_level_drives_the_rules_and_elements_appear_above_the_view()
    {
        using var f = new SceneFixture();
        var spawner = Spawner;
        spawner._elements = [Rule(5f, 1000f, 8f, 1f)];
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop view creates and starts the round when it is shown.
        commands.CreateGame(new Vantora.GameModel.GameConfig(Vantora.GameModel.GameMode.Coop));
        f.Host.RunFrames(2);
        var tower = Plinth.Scene.FindFirst<TowerCtrl>()!.Tower!;
        var before = Clouds();
        tower.UpdateHeight(6f);
        // 6 is the first height reported within the range from 5, so this one update must bring
        // one cloud and be recorded as the check.
        Assert.Equal(before + 1, Clouds());
        Assert.Equal(6f, spawner.GetDefinitionAt(0).lastCheckedAt);
        var cloud = Plinth.Scene.FindObjectsOfType<Cloud>().Last();
        var cam = Plinth.Graphics.Camera.Main!.Transform.Position;
        Assert.InRange(cloud.Transform.Position.Z, 9.9f, 10.1f);
        Assert.True(cloud.Transform.Position.Y > cam.Y + 9f, "a spawned cloud starts above the camera's view");
    }

    [Fact]
    public void Space_plants_nothing_anew_outside_development()
    {
        using var f = new SceneFixture(environment: EnvironmentType.PRODUCTION);
        // Keeps the scene objects rather than a count, since replanting the same number of trees
        // would go unnoticed in a count.
        var trees = Plinth.Scene.FindObjectsOfType<BigTree>().Select(t => t.Object).ToArray();
        var cloud = Plinth.Scene.Instantiate(EnvironmentTemplates.Cloud).GetComponent<Cloud>()!;
        GameManager.instance!.RegisterBehaviour(cloud, true, true);
        cloud.Generate();
        var puffs = cloud._childrenRight.Select(p => p.LocalPosition).ToArray();
        Input.SimulateKeyDown(Key.Space);
        f.Host.RunFrames(2);
        Assert.Equal(trees, Plinth.Scene.FindObjectsOfType<BigTree>().Select(t => t.Object).ToArray());
        Assert.Equal(puffs, cloud._childrenRight.Select(p => p.LocalPosition).ToArray());
    }

    [Fact]
    public void Trees_bushes_and_backdrops_are_planted_and_planted_anew_with_space_in_development()
    {
        using var f = new SceneFixture(environment: EnvironmentType.DEVELOPMENT);
        var spawner = Spawner;
        Assert.InRange(Plinth.Scene.FindObjectsOfType<BigTree>().Length, 0, 15);
        var bushes = Plinth.Scene.FindObjectsOfType<Vantora.GameLogic.Bush>();
        Assert.InRange(bushes.Length, 1, 15);
        foreach (var b in bushes)
        {
            // Turns a position back into its step: the 40 units from -20 to 20 hold 15 steps, so X
            // = -12 gives 8 * 15 / 40 = 3. A bush off the steps would give a fraction.
            var slot = (b.Transform.Position.X + 20f) * 15f / 40f;
            Assert.Equal(MathF.Round(slot), slot, 3);
            Assert.InRange(b.Transform.Position.Y, spawner.Transform.Position.Y + EnvironmentSpawner.GROUND_Y - 1f, spawner.Transform.Position.Y + EnvironmentSpawner.GROUND_Y);
        }

        Assert.Equal(1, spawner._farMidground!.ChildCount);
        Assert.Equal(1, spawner._nearMidground!.ChildCount);
        var trees = Plinth.Scene.FindObjectsOfType<BigTree>().Select(t => t.Object).ToHashSet();
        Input.SimulateKeyDown(Key.Space);
        f.Host.RunFrames(2);
        Assert.DoesNotContain(Plinth.Scene.FindObjectsOfType<BigTree>(), t => trees.Contains(t.Object));
        Assert.Equal(1, spawner._farMidground.ChildCount);
        Assert.Equal(1, spawner._nearMidground.ChildCount);
        // The foreground holder is never emptied: a new foreground joins the old one.
        Assert.Equal(2, spawner._foreground!.ChildCount);
    }

    [Fact]
    public void Later_trees_are_drawn_behind_earlier_ones()
    {
        using var f = new SceneFixture();
        // The index is static and outlives a scene, so it is reset for the first tree to get order
        // 0; each further tree then lies 3 lower.
        BigTree.spriteIndex = 0;
        var orders = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var t = Plinth.Scene.Instantiate(EnvironmentTemplates.Tree).GetComponent<BigTree>()!;
            t.Generate();
            orders.Add(t._renderer!.SortingOrder);
            var s = t.Transform.LocalScale;
            Assert.InRange(s.Y, 1.35f, 1.75f * 1.35f);
            // X may be negative, which mirrors the tree, so the sizes are compared without the
            // sign.
            Assert.Equal(s.Y, MathF.Abs(s.X));
        }

        Assert.Equal([0, -3, -6, -9], orders);
    }
}
