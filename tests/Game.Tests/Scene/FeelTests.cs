/*
 * Checks how the game answers a landing or a falling tower, and whether its texts are large enough
 * to read. Each test builds a headless SceneFixture, sets off the effect directly or through the
 * game's commands and model, advances frames by hand and then reads scales, offsets, clips or
 * labels. The conversions from seconds to frames assume 60 frames a second. The Land helpers stage
 * a landing without a drop: a block is instantiated, parented to the stack and its effect object
 * switched on, which is what the streak and the callout respond to.
 */
using System.Numerics;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Stage;

/// <summary>How a landing answers: the look's squash, the camera's shake, the streak's chime; and a falling tower's explosions.</summary>
public class FeelTests
{
    [Fact]
    public void A_landing_squashes_the_look_only_and_for_at_most_120_ms()
    {
        using var f = new SceneFixture(scene: null);
        var block = Plinth.Scene.Instantiate(BlockTemplates.Level(1));
        var look = block.GetComponentsInChildren<LandingSquash>().Single();
        var box = block.GetComponents<BoxCollider>().First(c => !c.IsTrigger);
        var size = box.Size;
        look.Play();
        f.Host.RunFrames(3);
        Assert.True(look.Transform.LocalScale.Y < 0.95f && look.Transform.LocalScale.X > 1.02f, $"no squash: {look.Transform.LocalScale}");
        // The bottom edge stays where it was: the look sinks by what it lost.
        Assert.Equal(-BlockTemplates.HEIGHT * 0.5f * (1f - look.Transform.LocalScale.Y), look.Transform.LocalPosition.Y, 4);
        // The block's own scale and collider stay as they were, so the squash cannot disturb how
        // the stack rests.
        Assert.Equal(Vector3.One, block.Transform.LocalScale);
        Assert.Equal(size, box.Size);
        // Seconds become frames, rounded up: 0.12 s would be 7.2, so 8 frames, run on top of the
        // three above.
        f.Host.RunFrames((int)MathF.Ceiling(LandingSquash.SECONDS * 60f));
        Assert.False(look.IsSquashing);
        Assert.Equal(Vector3.One, look.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, look.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_moves_the_camera_a_little_and_gives_it_back_within_120_ms()
    {
        using var f = new SceneFixture();
        // Two seconds for the camera to come to rest; any movement of its own would be counted as
        // shake.
        f.Host.RunFrames(120);
        var camera = Camera.Main!;
        var rest = camera.Transform.Position;
        CameraShake.ShakeMain();
        var furthest = 0f;
        for (var i = 0; i < 4; i++)
        {
            f.Host.RunFrames(1);
            // The largest distance is kept, since a shake may pass close to its rest point in any
            // single frame.
            furthest = MathF.Max(furthest, (camera.Transform.Position - rest).Length());
        }
        Assert.InRange(furthest, 0.01f, CameraShake.AMPLITUDE * 1.2f);
        f.Host.RunFrames((int)MathF.Ceiling(CameraShake.SECONDS * 60f));
        Assert.False(camera.Object.GetComponent<CameraShake>()!.IsShaking);
        Assert.True((camera.Transform.Position - rest).Length() < 1e-3f, $"camera left at {camera.Transform.Position}, was {rest}");
    }

    [Fact]
    public void Perfects_in_a_row_rise_in_pitch_and_an_ordinary_landing_starts_the_streak_over()
    {
        using var f = new SceneFixture(scene: null);
        var stack = SceneObject.Create("Stack");
        var streak = stack.AddComponent<PerfectStreak>();
        var chimes = new List<AudioSource>();
        // Stages a landing. The block joins the stack before its effect is switched on, so it
        // already belongs to the streak's stack when the effect starts; one frame then runs for
        // the answer.
        SceneObject Land(bool perfect)
        {
            var block = Plinth.Scene.Instantiate(BlockTemplates.Level(1));
            block.Transform.SetParent(stack.Transform, true);
            var ctrl = block.GetComponent<BlockCtrl>()!;
            var fx = perfect ? ctrl._fxPerfect! : ctrl._fxDrop!;
            fx.SetActive(true);
            if (perfect) chimes.Add(ctrl._perfectClip!);
            f.Host.RunFrames(1);
            return block;
        }

        Land(true);
        Land(true);
        Land(true);
        Assert.Equal(3, streak.Count);
        Assert.Equal([SoundBank.CHIME, SoundBank.ChimeFor(2), SoundBank.ChimeFor(3)], chimes.Select(c => c.Clip!.Name));
        Assert.True(chimes[2].IsPlaying);
        Land(false);
        Assert.Equal(0, streak.Count);
        Land(true);
        Assert.Equal(SoundBank.CHIME, chimes[^1].Clip!.Name);
        // Past the last step the pitch stops rising: four steps further gives the same chime.
        Assert.Equal(SoundBank.ChimeFor(SoundBank.CHIME_STEPS), SoundBank.ChimeFor(SoundBank.CHIME_STEPS + 4));
    }

    [Fact]
    public void A_tall_tower_falling_sounds_a_few_explosions_at_a_time()
    {
        using var f = new SceneFixture(seed: 5, options: () => MainScene.AutonomousTowers = true);
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop view creates and starts the round when it is shown.
        commands.CreateGame(new GameConfig(GameMode.Coop));
        var tower = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!.GetTowers()[0];
        // Waits for twelve linked or locked blocks, but also stops if the tower falls early by
        // itself; the count of explosion sources below then decides whether there was enough to
        // test.
        Assert.True(f.Host.RunUntil(() => tower.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked) >= 12 || tower.HasCollapsed, 20000));
        // Counted before the collapse and with inactive objects included, so that effects not yet
        // switched on are in the number.
        var explosions = Plinth.Scene.FindObjectsOfType<AudioSource>(includeInactive: true).Count(s => s.Clip?.Name == SoundBank.EXPLOSION);
        tower.Collapse(null);
        var most = 0;
        // Ten seconds of falling, sampled after each frame so that a short peak is not missed.
        for (var i = 0; i < 600; i++)
        {
            f.Host.RunFrames(1);
            most = Math.Max(most, VoiceLimit.PlayingExplosions);
        }
        Assert.True(explosions >= 12);
        Assert.InRange(most, 1, VoiceLimit.MAX_EXPLOSIONS);
    }
}

/// <summary>Every text a player must read is big enough from a sofa three metres away.</summary>
public class ReadingTests
{
    /// <summary>Smallest font a player must read, pixels on a 1080-pixel-high screen.</summary>
    private const int MIN_FONT_PIXELS = 28;

    [Fact]
    public void Every_screen_text_is_at_least_28_pixels_at_1080p()
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(2);
        // Inactive texts are included, so screens not shown at the moment are held to the limit
        // too.
        var texts = Plinth.Scene.FindObjectsOfType<Plinth.UI.UiText>(includeInactive: true);
        // Assert.All passes on an empty list, so a search that finds nothing has to fail here.
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(t.FontSize >= MIN_FONT_PIXELS, $"\"{t.Object.Name}\" ({t.Text}) is {t.FontSize} px"));
        Assert.True(Vantora.GameView.JoinOverlay.FitNickname(new string('W', 40), Vantora.GameView.JoinOverlay.NAME_WIDTH).FontSize >= MIN_FONT_PIXELS);
    }

    [Theory]
    [InlineData(GameMode.Coop)]
    [InlineData(GameMode.NoMercy)]
    public void The_height_label_reads_at_the_same_size_in_every_mode(GameMode mode)
    {
        using var f = new SceneFixture();
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop and Selfish views create and start their rounds when shown; NoMercy's counts down first: started here at once.
        commands.CreateGame(new GameConfig(mode));
        if (mode == GameMode.NoMercy)
        {
            commands.CreateRound();
            commands.StartRound();
        }
        f.Host.RunFrames(120);
        var camera = Camera.Main!;
        foreach (var tower in Plinth.Scene.FindObjectsOfType<TowerCtrl>())
        {
            var label = tower._towerHeightDisplay!;
            var distance = MathF.Abs(label.Transform.Position.Z - camera.Transform.Position.Z);
            // Half of 1080 pixels divided by the half-height of the view at that depth. With a 60
            // degree field of view and a distance of 10 this is 540 / 0.577 / 10, about 93.5
            // pixels per unit.
            var pixelsPerUnit = 540f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) / distance;
            var fontPixels = label.Size * MathF.Abs(label.Transform.LossyScale.Y) * pixelsPerUnit;
            // Its digits stand about two thirds of the font: 28 pixels and more.
            Assert.InRange(fontPixels, ReadableLabel.FONT_PIXELS_AT_1080 - 0.5f, ReadableLabel.FONT_PIXELS_AT_1080 + 0.5f);
            // The font therefore has to be at least 28 / 0.66, about 42.4 pixels.
            Assert.True(fontPixels * 0.66f >= MIN_FONT_PIXELS);
        }
    }
}

/// <summary>The word over the tower when a block lands, and the shake of a falling tower.</summary>
public class LandingCalloutTests
{
    /// <summary>
    /// Returns the fixture undisposed, so the caller must dispose it. The two frames let the Coop
    /// view create and start its round, which the tower is then read from.
    /// </summary>
    private static (SceneFixture, Tower) StartCoop()
    {
        var f = new SceneFixture();
        Plinth.Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.Coop));
        f.Host.RunFrames(2);
        return (f, HalvaneCtrl.Model!.CurrentGame!.CurrentRound!.GetTowers()[0]);
    }

    // A block's landing effect plays as it does when a block lands on this tower (the first one unless told).
    private static void Land(SceneFixture f, bool perfect, TowerCtrl? tower = null)
    {
        var stack = (tower ?? Plinth.Scene.FindObjectsOfType<TowerCtrl>()[0])._stackTransform!;
        var block = Plinth.Scene.Instantiate(BlockTemplates.Level(1));
        block.Transform.SetParent(stack, true);
        block.Transform.Position = stack.Position + new Vector3(0f, 2f, 0f);
        var ctrl = block.GetComponent<BlockCtrl>()!;
        (perfect ? ctrl._fxPerfect! : ctrl._fxDrop!).SetActive(true);
        f.Host.RunFrames(1);
    }

    [Fact]
    public void A_perfect_shows_big_at_the_top_with_its_streak_for_more_than_a_second_and_an_ordinary_landing_breaks_the_streak()
    {
        var (f, _) = StartCoop();
        // A variable from a deconstruction cannot carry using itself, so a second name takes over
        // the disposal.
        using var _f = f;
        var callout = LandingCallout.Find()!;
        Land(f, perfect: true);
        Assert.Equal("Perfect!", callout.Text);
        Assert.Equal("", callout.StreakText);
        Land(f, perfect: true);
        Land(f, perfect: true);
        Assert.Equal("3 in a row!", callout.StreakText);
        // At 0.7 of the font, 56 pixels need a font of 80: capitals twice the smallest readable
        // size.
        Assert.True(callout.Word!.FontSize * 0.7f >= 56, "a perfect is not big");
        Assert.True(callout.Box!.AnchoredPosition.Y > -400f && MathF.Abs(callout.Box.AnchoredPosition.X) < 100f, $"not at the top centre: {callout.Box.AnchoredPosition}");
        f.Host.RunSeconds(1.05f);
        Assert.True(callout.IsShowing, "a perfect left the screen within a second");
        // The whole display time runs on top of the 1.05 s already gone, so the word must have
        // left.
        f.Host.RunSeconds(LandingCallout.PERFECT_SECONDS);
        Assert.False(callout.IsShowing);
        Land(f, perfect: false);
        Land(f, perfect: true);
        // This perfect is the first after the break; had the streak survived, it would be the
        // fourth and show its text.
        Assert.Equal("", callout.StreakText);
    }

    [Theory]
    [InlineData(TowerPosition.Left)]
    [InlineData(TowerPosition.Right)]
    public void With_two_towers_a_perfect_shows_above_the_tower_that_landed_it(TowerPosition side)
    {
        using var f = new SceneFixture();
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(GameMode.NoMercy));
        commands.CreateRound();
        commands.StartRound();
        f.Host.RunFrames(30);
        var tower = Plinth.Scene.FindObjectsOfType<TowerCtrl>().Single(t => t.Tower!.Position == side);
        Land(f, perfect: true, tower);
        var x = LandingCallout.Find()!.Box!.AnchoredPosition.X;
        // Zero is the centre. The single tower's word must lie within 100 of it, so a limit of 200
        // keeps the two layouts clearly apart.
        Assert.True(side == TowerPosition.Left ? x < -200f : x > 200f, $"the word stands at {x} for the {side} tower");
    }

    [Theory]
    [InlineData(151, false, "Good\n+151", 0.8f)]
    [InlineData(320, false, "Excellent!\n+320", 0.8f)]
    [InlineData(410, true, "Perfect!\n+410", 1.0f)]
    public void A_scored_landing_shows_its_points_at_the_top_big_enough_to_read_from_the_sofa(int score, bool perfect, string text, float seenSeconds)
    {
        var (f, _) = StartCoop();
        using var _f = f;
        var callout = LandingCallout.Find()!;
        HalvaneCtrl.Model!.CurrentGame!.Players[0].AddScore(score, perfect);
        f.Host.RunFrames(1);
        Assert.Equal(text, callout.Text);
        // Capitals stand about 0.7 of the font: 28 pixels and more on a 1080-pixel screen.
        Assert.True(callout.Word!.FontSize * 0.7f >= 28f, $"{callout.Word.FontSize} px");
        // The landing's own effect, a frame later, joins the points instead of replacing them.
        if (perfect) Land(f, perfect: true);
        Assert.Equal(text, callout.Text);
        f.Host.RunSeconds(seenSeconds);
        Assert.True(callout.IsShowing);
    }

    [Fact]
    public void A_falling_tower_shakes_the_camera_once_and_gives_it_back_within_120_ms()
    {
        var (f, tower) = StartCoop();
        using var _f = f;
        f.Host.RunFrames(60);
        var camera = Camera.Main!;
        var shake = camera.Object.GetComponent<CameraShake>()!;
        tower.Collapse(null);
        var furthest = 0f;
        for (var i = 0; i < 3; i++)
        {
            f.Host.RunFrames(1);
            // Offset is the shake alone, so a camera that moves for another reason does not count.
            furthest = MathF.Max(furthest, shake.Offset.Length());
        }
        // A fall has to exceed the full AMPLITUDE, while the plain shake tested above only has to
        // reach 0.01.
        Assert.True(furthest > CameraShake.AMPLITUDE, $"the fall shook the camera by {furthest} only");
        f.Host.RunFrames((int)MathF.Ceiling(CameraShake.SECONDS * 60f));
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset);
        // Down it stays: no second shake.
        f.Host.RunFrames(30);
        Assert.False(shake.IsShaking);
    }
}
