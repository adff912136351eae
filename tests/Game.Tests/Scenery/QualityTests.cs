/*
 * Checks the loop that trades looks for frame rate: FPSMeasurer publishes a rate, QualityScaler
 * samples it and moves a level between 1 and 5, and adapters turn that level into particle counts,
 * cloud frequency or a screen size. Rate and level are static and outlive a test, so tests set the
 * values they start from. Most of them call Tick or Check directly without a loaded scene. The
 * level-change test runs the whole chain, including a scene reload.
 */
using GameTests.Stage;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameScene;

namespace GameTests.Scenery;

/// <summary>The quality scaler, its meter and its adapters.</summary>
public class QualityTests
{
    /// <summary>
    /// A level of 0 counts as not yet chosen: adding the component turns it into 5. The wanted
    /// level must therefore be set after AddComponent, or it would not go through that first step.
    /// </summary>
    private static QualityScaler NewScaler(int level)
    {
        QualityScaler.QualityLevel = 0;
        var s = SceneObject.Create("Quality").AddComponent<QualityScaler>();
        Assert.Equal(5, QualityScaler.QualityLevel);
        QualityScaler.QualityLevel = level;
        return s;
    }

    /// <summary>Runs the scaler for <paramref name="seconds"/> at a steady <paramref name="fps"/>, a frame at a time.</summary>
    private static void Run(QualityScaler s, float fps, float seconds)
    {
        // Sets the published rate by hand, so no meter has to run.
        FPSMeasurer.CurrentFPS = fps;
        // One frame more than the period: sixtieths of a second add up to a hair under 3 s in 180 frames.
        var frames = (int)MathF.Round(seconds * 60f) + 1;
        for (var i = 0; i < frames; i++) s.Tick(1f / 60f);
    }

    private static List<int> Levels(QualityScaler s, float fps, int checks)
    {
        var levels = new List<int>();
        for (var i = 0; i < checks; i++)
        {
            // Three seconds are one check period, so each entry is the level after one more check.
            Run(s, fps, 3f);
            levels.Add(QualityScaler.QualityLevel);
        }

        return levels;
    }

    [Fact]
    public void A_steady_low_rate_lowers_the_level_one_step_per_check_down_to_1_and_a_high_rate_raises_it_to_5()
    {
        using var f = new SceneFixture(scene: null);
        var s = NewScaler(5);
        var changes = new List<(int, float)>();
        // Kept in a variable because the event is static and the same delegate has to be removed
        // in the finally block, even when an assertion fails.
        EventHandler<QualityLevelChangedEventArgs> h = (_, e) => changes.Add((e.QualityLevel, e.RelativeQuality));
        QualityScaler.QualityLevelChanged += h;
        try
        {
            Assert.Equal([4, 3, 2, 1, 1, 1], Levels(s, 30f, 6));
            Assert.Equal([2, 3, 4, 5, 5], Levels(s, 60f, 5));
        }
        finally
        {
            QualityScaler.QualityLevelChanged -= h;
        }

        // Eleven checks give eight events: a check that leaves the level at 1 or 5 raises none.
        // The relative value is (level - 1) / 4.
        Assert.Equal([(4, 0.75f), (3, 0.5f), (2, 0.25f), (1, 0f), (2, 0.25f), (3, 0.5f), (4, 0.75f), (5, 1f)], changes);
    }

    [Fact]
    public void After_3_to_4_to_3_the_retry_of_4_waits_30_s_but_4_to_5_is_not_delayed()
    {
        using var f = new SceneFixture(scene: null);
        var s = NewScaler(3);
        Assert.Equal([4], Levels(s, 60f, 1));
        Assert.Equal([3], Levels(s, 40f, 1));
        // Held at 3 until 30 s have passed since the increase to 4, one check after another.
        Assert.Equal(Enumerable.Repeat(3, 8), Levels(s, 60f, 8));
        // The rise to 4 came at 3 s and the drop at 6 s. Eight held checks lead to 30 s, which is
        // 27 s after the rise; this ninth one, at 33 s, completes the 30.
        Assert.Equal([4], Levels(s, 60f, 1));
        Assert.Equal([5], Levels(s, 60f, 1));
    }

    [Theory]
    [InlineData(50f, 3)]
    [InlineData(49.99f, 2)]
    [InlineData(57.99f, 3)]
    [InlineData(58f, 4)]
    public void The_thresholds_are_a_lower_bound_kept_and_an_increase_reached(float fps, int after)
    {
        // From 50 up to just under 58 the level holds, which keeps a rate near one threshold from
        // moving it back and forth.
        using var f = new SceneFixture(scene: null);
        var s = NewScaler(3);
        Assert.Equal([after], Levels(s, fps, 1));
    }

    [Fact]
    public void A_check_without_samples_leaves_the_level_as_it_is()
    {
        using var f = new SceneFixture(scene: null);
        var s = NewScaler(3);
        // Without samples there is no rate to judge, and that must not pass for a low one.
        s._samples.Clear();
        s.Check();
        Assert.Equal(3, QualityScaler.QualityLevel);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 0.75f)]
    [InlineData(5, 1f)]
    public void The_relative_level_runs_from_0_to_1(int level, float relative)
    {
        // Needs no scaler, since the relative value follows from the static level: level 3 gives
        // (3 - 1) / 4 = 0.5.
        QualityScaler.QualityLevel = level;
        Assert.Equal(relative, QualityScaler.RelativeQualityLevel);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 30)]
    [InlineData(5, 50)]
    public void A_particle_adapter_between_10_and_50_follows_the_level_and_a_system_of_no_particles_is_left_alone(int level, int expected)
    {
        using var f = new SceneFixture(scene: null);
        QualityScaler.QualityLevel = level;
        var o = SceneObject.Create("Fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.MaxParticles = 80;
        var none = o.AddComponent<ParticleSystem>();
        none.MaxParticles = 0;
        // Both systems get the same adapter. Level 3 gives 10 + 40 * 0.5 = 30 in place of the 80,
        // while the system at 0 must not be lifted to the minimum of 10.
        foreach (var system in new[] { ps, none })
        {
            var a = o.AddComponent<QualityAdapterParticles>();
            a._particleSystem = system;
            a._minParticles = 10;
            a._maxParticles = 50;
        }

        f.Host.RunFrames(1);
        Assert.Equal(expected, ps.MaxParticles);
        Assert.Equal(0, none.MaxParticles);
    }

    [Fact]
    public void A_level_change_reaches_the_particles_at_once_and_the_clouds_at_the_next_scene_load_and_survives_it()
    {
        QualityScaler.QualityLevel = 5;
        using var f = new SceneFixture();
        // Looks the spawner up on every call, because the reload further down builds a new scene.
        float CloudFrequency() => Plinth.Scene.FindFirst<EnvironmentSpawner>()!.GetDefinitionAt(EnvironmentBuilder.CLOUD_INDEX).frequency;
        Assert.Equal(QualityBuilder.CLOUD_MIN_FREQUENCY, CloudFrequency());
        var nib = Plinth.Scene.FindFirst<Guy>()!;
        var sparks = nib._particles!;
        Assert.Equal(QualityBuilder.MAX_PARTICLES, sparks.MaxParticles);

        var scaler = Plinth.Scene.FindFirst<QualityScaler>()!;
        // One slow sample and a direct Check replace a 3 s wait. The test asks only that the level
        // fell and derives the expected numbers from wherever it landed.
        scaler._samples.Add(20f);
        scaler.Check();
        var level = QualityScaler.QualityLevel;
        Assert.True(level < 5);
        Assert.Equal(QualityBuilder.MIN_PARTICLES + (int)MathF.Round((QualityBuilder.MAX_PARTICLES - QualityBuilder.MIN_PARTICLES) * QualityScaler.RelativeQualityLevel, MidpointRounding.ToEven), sparks.MaxParticles);
        Assert.Equal(QualityBuilder.CLOUD_MIN_FREQUENCY, CloudFrequency());

        Plinth.Scene.Load(MainScene.NAME);
        f.Host.RunFrames(2);
        Assert.Equal(level, QualityScaler.QualityLevel);
        // The scaler lives through the load, and the reloaded scene must not end up with a second
        // one.
        Assert.Single(Plinth.Scene.FindObjectsOfType<QualityScaler>());
        // Runs opposite to the particles: full quality gives the minimum value and the lowest
        // quality the maximum.
        var expected = QualityBuilder.CLOUD_MAX_FREQUENCY - (QualityBuilder.CLOUD_MAX_FREQUENCY - QualityBuilder.CLOUD_MIN_FREQUENCY) * QualityScaler.RelativeQualityLevel;
        Assert.Equal(expected, CloudFrequency());
        // The level is static, so it is put back for whatever runs next.
        QualityScaler.QualityLevel = 5;
    }

    [Theory]
    [InlineData(Orvik.EnvironmentType.DEVELOPMENT, true)]
    [InlineData(Orvik.EnvironmentType.PRODUCTION, false)]
    public void The_frame_rate_text_is_a_development_control(Orvik.EnvironmentType environment, bool shown)
    {
        using var f = new SceneFixture(environment: environment);
        var meter = Plinth.Scene.FindFirst<FPSMeasurer>()!;
        Assert.Equal(shown, meter._fpsText!.Object.ActiveInHierarchy);
        // Twenty frames are a third of a second, enough for the first quarter-second measurement
        // to fill the text.
        f.Host.RunFrames(20);
        if (shown) Assert.Equal("60", meter._fpsText.Text);
    }

    [Fact]
    public void The_meter_measures_four_times_a_second_and_carries_its_excess_time_over()
    {
        using var f = new SceneFixture(scene: null);
        var m = SceneObject.Create("Meter").AddComponent<FPSMeasurer>();
        FPSMeasurer.CurrentFPS = 0f;
        // The third tick brings 0.3 s, past the 0.25 s period: 3 frames / 0.3 s = 10, and 0.05 s
        // is carried over.
        for (var i = 0; i < 3; i++) m.Tick(0.1f);
        Assert.Equal(3f / 0.3f, FPSMeasurer.CurrentFPS, 3);
        Assert.Equal(0.05f, m._tx, 4);
        Assert.Equal(0f, m._frameCount);
        m.Tick(0.1f);
        // Only 0.15 s has gathered by now, so the published rate is still the old 10.
        Assert.Equal(0f, FPSMeasurer.CurrentFPS - 10f, 3);
        m.Tick(0.1f);
        // 0.05 carried + 0.2 = 0.25: a measurement of two frames over 0.25 s.
        Assert.Equal(8f, FPSMeasurer.CurrentFPS, 3);
    }

    [Fact]
    public void The_resolution_adapter_works_out_half_the_base_size_at_the_lowest_quality_and_applies_nothing()
    {
        using var f = new SceneFixture(scene: null);
        // The base size is static, so it is cleared to have the adapter take it from the current
        // screen.
        QualityAdapterResolution._baseScreenWidth = 0;
        var before = (App.ScreenWidth, App.ScreenHeight);
        var a = SceneObject.Create("Resolution").AddComponent<QualityAdapterResolution>();
        a.ApplyLevel(0f);
        Assert.Equal((before.ScreenWidth / 2, before.ScreenHeight / 2), a.TargetSize);
        a.ApplyLevel(1f);
        Assert.Equal(before, a.TargetSize);
        Assert.Equal(before, (App.ScreenWidth, App.ScreenHeight));
    }
}
