using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;
using Plinth.UI;
using Vantora.GameConfig;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The world around the towers: the sky far behind (deepening with height), stars high up, two rows of
/// hills with a soft haze at the horizon, the grass and earth in front, and the game's title on the hillside,
/// shown in the menu and faded away once a game is under way.
/// </summary>
internal static class SceneryBuilder
{
    /// <summary>World y of the top of the grass; blocks that reach it are lost.</summary>
    public const float GROUND_TOP = 2.7f;

    // The menu's camera stands at (0, CAMERA_MIN_Y_ONE_TOWER, -CAMERA_DEPTH_ONE_TOWER); the title keeps the place and size
    // on screen of a 4.4-unit title 24 units back at y = -2, brought forward to just in front of the trees.
    private const float TITLE_Z = -3f;
    private const float TITLE_SCALE = (TITLE_Z + Tuning.CAMERA_DEPTH_ONE_TOWER) / (24f + Tuning.CAMERA_DEPTH_ONE_TOWER);
    private const float TITLE_Y = Tuning.CAMERA_MIN_Y_ONE_TOWER + (-2f - Tuning.CAMERA_MIN_Y_ONE_TOWER) * TITLE_SCALE;
    private const float TITLE_SIZE = 4.4f * TITLE_SCALE;
    private const float TITLE_SHADOW = 0.22f * TITLE_SCALE;

    public static void Build(Transform parent)
    {
        var sky = SceneKit.Picture("Sky", parent, SkyArt.SKY, 0f, SkyArt.BOTTOM_Y, 0, SceneKit.LAYER_BACK, 90f);
        sky.Transform.LocalScale = new Vector3(44f, 1f, 1f);
        var stars = SceneKit.Picture("Stars", parent, SkyArt.STARS, 0f, 520f, 0, SceneKit.LAYER_BACK, 89f);
        stars.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);

        for (var i = -1; i <= 0; i++)
            SceneKit.Picture("Hills Far", parent, GroundArt.HILLS_FAR, i * 170.4f, -44f, 0, SceneKit.LAYER_BACK, 60f);
        var haze = SceneKit.Picture("Haze", parent, GroundArt.HAZE, 0f, -40f, 1, SceneKit.LAYER_BACK, 59f);
        haze.Transform.LocalScale = new Vector3(70f, 1f, 1f);
        for (var i = -1; i <= 0; i++)
            SceneKit.Picture("Hills Near", parent, GroundArt.HILLS_NEAR, i * 127.8f, -27f, 0, SceneKit.LAYER_BACK, 25f);

        var ground = SceneKit.Node("Ground", parent, 0f, GROUND_TOP);
        ground.Tag = Tags.GROUND;
        ground.AddComponent<RigidBody>().BodyType = BodyType.Static;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector2(400f, 20f);
        box.Offset = new Vector2(0f, -10f);
        box.Friction = BlockPhysics.GROUND_FRICTION;
        box.Bounciness = BlockPhysics.BOUNCINESS;
        const int TILES = 14;
        for (var i = 0; i < TILES; i++)
            SceneKit.Picture("Grass", ground.Transform, GroundArt.GRASS, (i - TILES / 2) * (GroundArt.TILE - 0.02f), 0.12f, 0, SceneKit.LAYER_BACK);
        var soil = SceneKit.Picture("Soil", ground.Transform, GroundArt.SOIL, -60f, -1.8f, -1, SceneKit.LAYER_BACK);
        soil.Transform.LocalScale = new Vector3(60f, 1f, 1f);

        var titleCard = SceneKit.Node("Title Card", parent);
        titleCard.AddComponent<TitleFade>();
        // In front of the trees and the nibs (they stand within a unit of the towers' depth), low on the hillside, where
        // the menu's panels and the join card leave the screen free: seen from the menu's camera it stands where a title
        // 24 units back would, at the same size.
        var title = SceneKit.Node("Title", titleCard.Transform, 0f, TITLE_Y, TITLE_Z);
        var text = title.AddComponent<WorldText>();
        text.Text = "HALVANE";
        text.Size = TITLE_SIZE;
        text.Bold = true;
        text.Color = ArtKit.Hex(0xFFFFFF);
        text.Align = TextAlign.Center;
        text.SortingLayer = SceneKit.LAYER_BACK;
        text.SortingOrder = 5;
        var shadow = SceneKit.Node("Title Shadow", titleCard.Transform, TITLE_SHADOW, TITLE_Y - TITLE_SHADOW, TITLE_Z + 0.01f);
        var s = shadow.AddComponent<WorldText>();
        s.Text = text.Text;
        s.Size = text.Size;
        s.Bold = true;
        s.Color = ArtKit.Alpha(ArtKit.Hex(0x2F6B3A), 0.5f);
        s.SortingLayer = SceneKit.LAYER_BACK;
        s.SortingOrder = 4;
    }
}
