/*
 * Boots the real main scene, or an empty one, on a headless host and checks what it holds and how
 * it moves. The first tests look at the freshly loaded scene: its services, views, camera,
 * development display and scenery. The middle ones create a Coop game through the commands object,
 * step frames until the view has started the round, then drop blocks by hand or let the computer
 * play. The last one samples the rope's animation clip directly, with no frames run. Unexpected
 * warnings also fail a test, through the fixture.
 */
using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.Stage;

/// <summary>
/// Scene lookups are static, so each test holds its own fixture in a using declaration and boots a
/// fresh scene; two live fixtures would share that state.
/// </summary>
public class MainSceneTests
{
    /// <summary>
    /// A block counts as standing in either state, since a filled Coop gauge turns linked blocks
    /// into locked ones.
    /// </summary>
    private static readonly BlockState[] s_standingStates = [BlockState.Linked, BlockState.Locked];

    [Fact]
    public void Main_boots_headless_with_one_of_each_service_and_every_behaviour_registered_and_active()
    {
        using var f = new SceneFixture();
        Assert.Single(Plinth.Scene.FindObjectsOfType<HalvaneCtrl>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<TimerUtil>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<GameLogicCommands>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<GameLogicEvents>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<CoroutineHandler>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<GameViewHandler>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<GameViewStateHandler>());
        Assert.Single(Plinth.Scene.FindObjectsOfType<ViewInterstitial>(includeInactive: true));

        var manager = Assert.IsAssignableFrom<GameManager>(GameManager.instance);
        var behaviours = Plinth.Scene.FindObjectsOfType<GameBehaviour>(includeInactive: true);
        Assert.NotEmpty(behaviours);
        foreach (var b in behaviours)
        {
            // Registration is checked before the skip below, so behaviours inside hidden views
            // must be registered too.
            Assert.Contains(b, manager.RegisteredBehaviours);
            // The mode views and their screens are hidden until a game needs them; they were registered while shown.
            if (HiddenByAView(b.Transform)) continue;
            Assert.True(b.Object.ActiveInHierarchy, $"{b} is not active at load");
        }
        // ActiveSelf is asked for, not ActiveInHierarchy: each view must be switched off itself,
        // and one merely sitting under a hidden parent fails.
        Assert.All(new[] { typeof(ViewCoop), typeof(ViewSelfish), typeof(ViewNoMercy), typeof(ViewResultsCoop), typeof(ViewResultsSelfish), typeof(ViewResultsNoMercy) },
            t => Assert.Contains(behaviours, b => b.GetType() == t && !b.Object.ActiveSelf));

        var camera = Camera.Main!;
        Assert.Equal(-15f, camera.Transform.Position.Z);
        Assert.NotNull(camera.Object.GetComponent<CameraHandler>());
        Assert.NotNull(HalvaneCtrl.Model);
        Assert.Equal(4, HalvaneCtrl.Model!.Players.Count);
    }

    /// <summary>
    /// Climbs from the object itself to the root and accepts only an inactive ancestor that carries
    /// a view. An object switched off for another reason gives false, and the caller then reports
    /// it as not active.
    /// </summary>
    private static bool HiddenByAView(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (!t.Object.ActiveSelf && t.Object.GetComponent<AbstractLocalView>() != null) return true;
        return false;
    }

    [Theory]
    [InlineData(EnvironmentType.PRODUCTION, false)]
    [InlineData(EnvironmentType.DEVELOPMENT, true)]
    [InlineData(EnvironmentType.TEST, true)]
    public void The_development_display_shows_outside_production_only(EnvironmentType environment, bool shown)
    {
        using var f = new SceneFixture(environment: environment);
        f.Host.RunFrames(40);
        // Inactive objects are included because in production the display exists but is hidden;
        // Single fails if it is missing or doubled.
        var display = Plinth.Scene.FindObjectsOfType<Plinth.UI.UiText>(includeInactive: true).Single(t => t.Object.Transform.Parent?.Object.Name == "Development Display");
        Assert.Equal(shown, display.Object.ActiveInHierarchy);
        if (shown) Assert.StartsWith(environment.ToString(), display.Text);
    }

    [Fact]
    public void The_scenery_holds_sky_ground_and_title()
    {
        using var f = new SceneFixture();
        // Exactly one box collider may carry the ground tag, and it must be solid, as a trigger
        // would not stop falling blocks.
        var ground = Plinth.Scene.FindObjectsOfType<BoxCollider>().Single(c => c.Object.Tag == Tags.GROUND);
        Assert.False(ground.IsTrigger);
        Assert.Contains(Plinth.Scene.FindObjectsOfType<SpriteRenderer>(), r => r.Sprite?.Name == SkyArt.SKY);
        Assert.Contains(Plinth.Scene.FindObjectsOfType<WorldText>(), t => t.Text == "HALVANE");
    }

    [Fact]
    public void A_coop_round_builds_the_tower_and_its_first_block_lands_on_the_base()
    {
        using var f = new SceneFixture();
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop view creates and starts the round when it is shown.
        commands.CreateGame(new GameConfig(GameMode.Coop));
        // The round and its tower exist only once the view has been shown, so the lookups below
        // need these frames first.
        f.Host.RunFrames(2);

        var tower = Assert.Single(Plinth.Scene.FindObjectsOfType<TowerCtrl>());
        Assert.Single(tower.Object.GetComponentsInChildren<BoxCollider>(), c => c.Object.Tag == Tags.BASE);
        var winds = tower.Object.GetComponentsInChildren<AreaEffector>(includeInactive: true);
        Assert.Equal(2, winds.Length);
        Assert.All(winds, w => Assert.Equal(Tags.WIND, w.Object.Tag));
        Assert.False(tower.IsWindLeftActive || tower.IsWindRightActive);
        Assert.Contains(tower.Tower!.Theme, FacadeStyle.All.Select(s => s.Key));

        var block = tower.Tower.CurrentBlock!;
        var ctrl = BlockCtrl.GetCtrlOf(block)!;
        Assert.NotNull(ctrl.Object.GetComponent<StandardBlockGenerator>());
        Assert.Equal(3.6f, ctrl.BlockWidth, 3);
        block.Player!.Drop();
        // Relies on Drop having already put the block in Released; otherwise this wait would end
        // at once and the Linked check would fail.
        Assert.True(f.Host.RunUntil(() => block.State != BlockState.Released, 400));
        Assert.Equal(BlockState.Linked, block.State);
        Assert.InRange(ctrl.Transform.Position.Y, TowerTemplate.BASE_TOP + 1.1f, TowerTemplate.BASE_TOP + 1.4f);
        // Gives the height display a few frames to catch up with the tower. The invariant format
        // makes a height of 2.5 read "2.50 m" under any system culture.
        f.Host.RunFrames(5);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00} m", tower.Tower.Height), tower._towerHeightDisplay!.Text);
    }

    [Fact]
    public void Blocks_stacked_on_each_other_keep_their_links_while_they_stand()
    {
        using var f = new SceneFixture();
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop view creates and starts the round when it is shown.
        commands.CreateGame(new GameConfig(GameMode.Coop));
        f.Host.RunFrames(2);
        var tower = Assert.Single(Plinth.Scene.FindObjectsOfType<TowerCtrl>());
        var dropped = new List<Block>();
        for (var i = 0; i < 4; i++)
        {
            // Read anew on each turn, because the block just dropped is no longer the hanging one.
            var block = tower.Tower!.CurrentBlock!;
            // Wait for the rope's end to swing over the tower's axis, then drop.
            Assert.True(f.Host.RunUntil(() => MathF.Abs(tower.SpawnPoint.X) < 0.25f && tower.SpawnPoint.Y > tower.Tower.Height + 1f, 600));
            block.Player!.Drop();
            Assert.True(f.Host.RunUntil(() => block.State != BlockState.Released, 400));
            // Drops this clean are perfects: enough of them fill the Coop gauge, which locks the stack.
            Assert.Contains(block.State, s_standingStates);
            dropped.Add(block);
        }

        // Three seconds at 60 frames a second, so that a stack which topples slowly is caught as
        // well.
        f.Host.RunFrames(180);
        Assert.All(dropped, b => Assert.Contains(b.State, s_standingStates));
        Assert.True(tower.Tower!.Height > 4f + 4 * BlockTemplates.HEIGHT - 0.5f, $"height {tower.Tower.Height}");
    }

    [Fact]
    public void A_computer_played_tower_of_the_real_blocks_climbs_past_ten_blocks_without_losing_a_link()
    {
        // The option is set after the fixture's reset and before the scene boots, so the reset
        // cannot clear it.
        using var f = new SceneFixture(seed: 5, options: () => MainScene.AutonomousTowers = true);
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop view creates and starts the round when it is shown.
        commands.CreateGame(new GameConfig(GameMode.Coop));
        f.Host.RunFrames(2);
        var tower = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!.GetTowers()[0];
        var lost = 0;
        var watched = new HashSet<Block>();
        // Polled while the host runs. Add returns false for a block already seen, so each gets one
        // handler and a lost link is counted once. A loss also ends the wait, letting the zero
        // check report it instead of a timeout. Locked blocks do not count towards the ten.
        bool Climbed()
        {
            foreach (var b in tower.Blocks)
                if (watched.Add(b)) b.LinkLost += (_, _) => lost++;
            return tower.Blocks.Count(b => b.State == BlockState.Linked) >= 10 || lost > 0;
        }

        Assert.True(f.Host.RunUntil(Climbed, 20000));
        Assert.Equal(0, lost);
    }

    [Fact]
    public void The_rope_swings_25_degrees_each_way_and_the_block_hangs_from_the_hook_leaning_a_little_less()
    {
        // An empty scene leaves the template's instance alone, posed only by the sampling below.
        using var f = new SceneFixture(scene: null);
        var tower = Plinth.Scene.Instantiate(TowerTemplate.Template);
        var swing = tower.GetComponent<TowerCtrl>()!._spawnPoint!.Transform.Parent!;
        var spawn = tower.GetComponent<TowerCtrl>()!._spawnPoint!.Transform;

        // The point of the rope's end at the hook, and the top centre of the hanging block.
        Vector3 Hook(float seconds)
        {
            // Sampling leaves the rope in this pose, and BlockTop and the angle reads use whatever
            // pose was sampled last.
            TowerTemplate.RopeClip.Sample(swing.Object, seconds);
            return Vector3.Transform(new Vector3(0f, -TowerTemplate.HOOK_DEPTH, 0f), swing.LocalToWorld) - swing.Position;
        }
        Vector3 BlockTop() => Vector3.Transform(new Vector3(0f, BlockTemplates.HEIGHT * 0.5f, 0f), spawn.LocalToWorld) - swing.Position;

        Assert.True(Hook(0f).X < Hook(1f).X && Hook(1f).X < Hook(2f).X);
        Assert.True(Hook(2f).X > Hook(3f).X && Hook(3f).X > Hook(3.99f).X);
        // The hook moves on a circle of radius HOOK_DEPTH around the pivot, so at 25° it is about
        // 0.423 of that depth to the side.
        Assert.Equal(TowerTemplate.HOOK_DEPTH * MathF.Sin(25f * MathF.PI / 180f), Hook(2f).X, 3);
        Assert.Equal(-Hook(2f).X, Hook(0f).X, 3);
        foreach (var t in new[] { 0f, 0.7f, 2f, 3.3f })
        {
            // Must come before BlockTop and the angles, since this call sets the pose for time t.
            var hook = Hook(t);
            Assert.True((BlockTop() - hook).Length() < 1e-3f, $"the block's top is off the hook at {t} s");
            // Turns an Euler angle into a signed one, so that 335° reads as -25° and both sides of
            // the swing compare alike.
            var rope = Mathx.DeltaAngle(0f, swing.EulerAngles.Z);
            var tilt = Mathx.DeltaAngle(0f, spawn.EulerAngles.Z);
            Assert.Equal(TowerTemplate.HangingTilt(rope), tilt, 2);
            // A rope at exactly 0° is exempt, because the strict comparison cannot hold when both
            // angles are zero.
            Assert.True(MathF.Abs(tilt) < MathF.Abs(rope) || rope == 0f, $"the block leans {tilt}° on a rope at {rope}°");
        }
        // Near the middle the block leans by most of the rope's angle; at the ends of the swing it hangs upright.
        Assert.Equal(2f * TowerTemplate.HOOK_TILT_SHARE, TowerTemplate.HangingTilt(2f), 4);
        Assert.Equal(0f, TowerTemplate.HangingTilt(25f), 4);
        Assert.Equal(4f, TowerTemplate.RopeClip.Length);
        Assert.True(TowerTemplate.RopeClip.Loop);
    }
}
