using System.Numerics;
using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The scenery spawner of "Main" with its rule table, its layers and backdrop holders, the lake with its
/// sailboat, and the quality scaler with the adapters of the scenery.
/// </summary>
internal static class EnvironmentBuilder
{
    /// <summary>A height no tower reaches: the rule has no upper limit.</summary>
    public const float NONE = 100000f;

    /// <summary>The physics layer of birds and nibs: they meet blocks, bases, wind and the ground, never each other.</summary>
    public const int SCENERY_LAYER = 2;

    /// <summary>Index of the clouds' rule in the table.</summary>
    public const int CLOUD_INDEX = 0;

    /// <summary>Depths of the backdrop holders, world z.</summary>
    public const float FAR_Z = 45f, NEAR_Z = 27f, FRONT_Z = -1.2f, LAKE_Z = 18f;

    /// <summary>The spawn rules, in the order they are tested.</summary>
    public static EnvironmentElementDefinition[] Rules() =>
    [
        Rule(EnvironmentTemplates.Cloud, 5f, NONE, 8f, 0.8f, DepthLevel.Background, new(-25f, 25f), new(10f, 40f), 14f),
        Rule(EnvironmentTemplates.Birds, 10f, 150f, 15f, 0.45f, DepthLevel.Midground, new(-14f, 4f), new(0f, 0f), 3f),
        Rule(EnvironmentTemplates.Balloon, 15f, 250f, 25f, 0.35f, DepthLevel.Background, new(-18f, 18f), new(4f, 16f), 12f),
        Rule(EnvironmentTemplates.Paraglider, 40f, 300f, 40f, 0.3f, DepthLevel.Background, new(-18f, 18f), new(2f, 10f), 8f),
        Rule(EnvironmentTemplates.Plane, 60f, NONE, 70f, 0.25f, DepthLevel.Background, new(-20f, 10f), new(6f, 14f), 6f),
    ];

    private static EnvironmentElementDefinition Rule(Template element, float min, float max, float frequency, float chance, DepthLevel depth, Vector2 x, Vector2 z, float margin) => new()
    {
        element = element,
        minHeight = min,
        maxHeight = max,
        frequency = frequency,
        chanceToSpawn = chance,
        depth = depth,
        xRange = x,
        zRange = z,
        safeMargin = margin,
    };

    /// <summary>Builds the spawner under <paramref name="parent"/>; its node stands at the towers' depth, the ground line 6.68 below it.</summary>
    public static EnvironmentSpawner Build(Transform parent)
    {
        Physics2D.SetLayerCollision(SCENERY_LAYER, SCENERY_LAYER, false);
        var node = SceneKit.Node("Environment", parent, 0f, SceneryBuilder.GROUND_TOP - EnvironmentSpawner.GROUND_Y, 0f);
        var spawner = node.AddComponent<EnvironmentSpawner>();
        spawner._backgroundLevel = SceneKit.Node("Background Level", node.Transform).Transform;
        spawner._towerLevel = SceneKit.Node("Tower Level", node.Transform).Transform;
        spawner._treeElement = EnvironmentTemplates.Tree;
        spawner._bushElement = EnvironmentTemplates.Bush;
        spawner._elements = Rules();

        var groundY = SceneryBuilder.GROUND_TOP;
        spawner._farMidground = SceneKit.Node("Far Midground", parent, 0f, groundY - 16f, FAR_Z).Transform;
        spawner._farMidgrounds = Enumerable.Range(1, BackgroundArt.FAR_COUNT).Select(i => EnvironmentTemplates.Backdrop(BackgroundArt.Far(i), 0)).ToArray();
        spawner._nearMidground = SceneKit.Node("Near Midground", parent, 0f, groundY - 4.6f, NEAR_Z).Transform;
        spawner._nearMidgrounds = Enumerable.Range(1, BackgroundArt.NEAR_COUNT).Select(i => EnvironmentTemplates.Backdrop(BackgroundArt.Near(i), 0)).ToArray();
        spawner._foreground = SceneKit.Node("Foreground", parent, 0f, groundY, FRONT_Z).Transform;
        spawner._foregrounds =
        [
            EnvironmentTemplates.Foreground(1, [-7.5f, -5.2f, 5.6f, 8f]),
            EnvironmentTemplates.Foreground(2, [-6.4f, 4.8f, 7.4f]),
        ];

        var lake = SceneKit.Picture("Lake", parent, SceneryArt.LAKE, 0f, groundY - 5.6f, 0, SceneKit.LAYER_BACK, LAKE_Z);
        lake.Transform.LocalScale = new Vector3(2.2f, 1f, 1f);
        // It cruises the left of the lake: seen from the menu, the title stands over the middle of the water, and a sail
        // passing under the letters would cut into them.
        var boat = SceneKit.Node("Sailboat", lake.Transform.Parent, -25f, groundY - 6.3f, LAKE_Z - 0.1f);
        SceneKit.Picture(boat, SceneryArt.SAILBOAT, 1, SceneKit.LAYER_BACK);
        boat.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        var sail = boat.AddComponent<Sailboat>();
        sail._boundary = 12f;
        sail._speed = 0.9f;
        QualityBuilder.Build(parent, spawner);
        return spawner;
    }
}
