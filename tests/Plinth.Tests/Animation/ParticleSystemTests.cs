/*
 * Drives particle systems through a headless host stepping at 60 frames a second, and checks what
 * they emit, how particles move, age and fade, and how play state follows calls and activation.
 * xUnit builds the class anew for each test case, so the constructor boots a fresh host and
 * Dispose takes it down. Fx makes a system with rate and speed zeroed; a test adds what it needs
 * in setup, lets the host run, then reads counts and particles. The allocation test instead calls
 * the simulation's update itself.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Animation;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new(1f / 60f);

    public ParticleSystemTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    /// <summary>A still system: no rate, long-lived, motionless particles, so only bursts count.</summary>
    private static ParticleSystem Fx(string name = "fx", bool active = true, Action<ParticleSystem>? setup = null)
    {
        var o = SceneObject.Create(name);
        // The object is inactive while the component is added and configured, because activation
        // starts a system that plays on enable. Setup thus runs before the first burst, and its
        // values win over the ones set here.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0;
        ps.StartLifetime = new MinMax(10f);
        ps.StartSpeed = new MinMax(0f);
        ps.Duration = 1f;
        ps.Looping = false;
        setup?.Invoke(ps);
        o.SetActive(active);
        return ps;
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var ps = Fx(setup: p => p.Bursts = [(0f, 10), (0.5f, 5)]);

        // Read at 0.25, 0.75 and 1.25 s: the first burst gives 10, the second makes 15, and past
        // the one-second duration nothing is added. The ten-second lifetime keeps deaths out of
        // the counts.
        _host.RunSeconds(0.25f);
        Assert.Equal(10, ps.ParticleCount);
        _host.RunSeconds(0.5f);
        Assert.Equal(15, ps.ParticleCount);
        _host.RunSeconds(0.5f);
        Assert.Equal(15, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);   // its particles still show

        var looping = Fx("loop", setup: p => { p.Bursts = [(0f, 10), (0.5f, 5)]; p.Looping = true; });
        // At 1.1 s the second cycle has fired its burst at 0 but not the one at 0.5: 10 + 5 + 10 =
        // 25.
        _host.RunSeconds(1.1f);
        Assert.Equal(25, looping.ParticleCount);
    }

    [Theory]
    [InlineData(50, 20, 20)]
    [InlineData(5, 20, 5)]
    [InlineData(50, 0, 0)]
    public void Max_particles_caps_what_lives_at_once(int burst, int max, int expected)
    {
        var ps = Fx(setup: p => { p.Bursts = [(0f, burst)]; p.MaxParticles = max; });
        _host.RunFrames(3);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Lowering_max_particles_keeps_the_newest_and_a_negative_max_is_refused()
    {
        // Twelve particles are alive when the cap drops to 3. Random sizes between 1 and 2 tell
        // them apart, so the size of the last entry, where the newest sits, shows which end was
        // trimmed.
        var ps = Fx(setup: p => { p.Bursts = [(0f, 8), (0.5f, 4)]; p.StartSize = new MinMax(1f, 2f); });
        _host.RunSeconds(0.75f);
        var newest = ps.Particles[^1].Size;

        ps.MaxParticles = 3;
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(newest, ps.Particles[^1].Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = -1);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_particles_a_second_and_they_die_at_their_lifetime()
    {
        var ps = Fx(setup: p => { p.RateOverTime = 30; p.StartLifetime = new MinMax(0.5f); p.Looping = true; });
        _host.RunSeconds(0.4f);
        // 30 a second for 0.4 s is 12; 11 is allowed since float steps may leave the last one just
        // short.
        Assert.InRange(ps.ParticleCount, 11, 12);
        _host.RunSeconds(2f);
        Assert.InRange(ps.ParticleCount, 14, 16);   // half a second's worth alive
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void Force_over_lifetime_x_is_a_random_between_two_constants_readable_writable_and_live()
    {
        var ps = Fx(setup: p => { p.Bursts = [(0f, 40)]; p.ForceOverLifetimeX = new MinMax(-3f, -1f); });
        _host.RunSeconds(1f);

        Assert.All(ps.Particles.ToArray(), p =>
        {
            // force × t² / 2 puts x between -1.5 and -0.5; the factors 0.55 and 0.45 widen that to
            // -1.65 and -0.45 to allow for frame stepping.
            Assert.InRange(p.Position.X, -3f * 0.55f, -1f * 0.45f);   // about force / 2 after a second
            Assert.Equal(0f, p.Position.Y, 4);
        });
        var xs = ps.Particles.ToArray().Select(p => p.Position.X).ToArray();
        Assert.True(xs.Max() - xs.Min() > 0.3f, "each particle draws its own force");

        // The spit turns its push the other way: s × |current min| .. s × |current max|.
        var f = ps.ForceOverLifetimeX;
        ps.ForceOverLifetimeX = new MinMax(+1 * MathF.Abs(f.Min), +1 * MathF.Abs(f.Max));
        Assert.Equal(new MinMax(3f, 1f), ps.ForceOverLifetimeX);
        // Living particles must take the new force. One going from -2 to +2 stands at x = -1 with
        // velocity -2 at the change, and 4 s later at -1 - 8 + 16 = 7. The ten-second lifetime
        // matters, as Assert.All passes on an empty list.
        _host.RunSeconds(4f);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.X > 0));
    }

    [Fact]
    public void Pause_freezes_play_resumes_stop_lets_particles_die_and_play_restarts_the_cycle()
    {
        var ps = Fx(setup: p => { p.Bursts = [(0f, 6)]; p.StartSpeed = new MinMax(1f); p.StartLifetime = new MinMax(1f); });
        _host.RunSeconds(0.2f);
        var y = ps.Particles[0].Position.Y;

        ps.Pause();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsPaused);
        // Two seconds is twice the lifetime, so the six particles survive only if a pause stops
        // their ageing as well as their motion.
        _host.RunSeconds(2f);
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(y, ps.Particles[0].Position.Y);

        ps.Play();
        Assert.True(ps.IsPlaying);
        _host.RunSeconds(0.2f);
        Assert.True(ps.Particles[0].Position.Y > y);
        Assert.Equal(6, ps.ParticleCount);   // resumed, not restarted: no second burst

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.Equal(6, ps.ParticleCount);
        // Stop ends emission, not simulation: the particles are 0.4 s old and reach their
        // one-second lifetime during this run.
        _host.RunSeconds(1f);
        Assert.Equal(0, ps.ParticleCount);

        // After Stop, unlike after Pause, Play begins the cycle at zero, so the burst at 0 fires
        // again on the next frame.
        ps.Play();
        _host.RunFrames(1);
        Assert.Equal(6, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_non_looping_system_stops_playing_once_its_last_particle_died()
    {
        var ps = Fx(setup: p => { p.Bursts = [(0f, 3)]; p.StartLifetime = new MinMax(0.5f); p.Duration = 0.2f; });
        // The cycle ends at 0.2 s, but particles born at 0 live until 0.5 s and IsPlaying must
        // last as long. 120 frames, two seconds, bound the wait.
        Assert.True(_host.RunUntil(() => !ps.IsPlaying, 120));
        Assert.InRange(Time.GameTime, 0.45f, 0.6f);
    }

    [Fact]
    public void Activation_plays_a_system_set_to_play_on_enable_and_deactivation_clears_it()
    {
        var fx = Fx("drop", active: false, setup: p => p.Bursts = [(0f, 4)]);
        var quiet = Fx("quiet", active: false, setup: p => { p.Bursts = [(0f, 4)]; p.PlayOnEnable = false; });
        _host.RunFrames(2);
        Assert.False(fx.IsPlaying);

        fx.Object.SetActive(true);
        quiet.Object.SetActive(true);
        _host.RunFrames(1);
        Assert.True(fx.IsPlaying);
        Assert.Equal(4, fx.ParticleCount);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);

        // No frame runs before the next two checks: deactivation must clear the particles at once.
        fx.Object.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        fx.Object.SetActive(true);
        _host.RunFrames(1);
        Assert.Equal(4, fx.ParticleCount);   // each activation plays the effect afresh
    }

    [Fact]
    public void Particles_never_draw_from_the_shared_generator_and_a_seed_repeats_an_effect()
    {
        Rng.InitState(1234);
        var before = Rng.State;
        ParticleSystem Spray()
        {
            var ps = Fx("spray", setup: p =>
            {
                p.Bursts = [(0f, 30)];
                p.StartSpeed = new MinMax(1f, 4f);
                p.StartSize = new MinMax(0.1f, 0.5f);
                p.ShapeAngle = 180f;
                p.ShapeRadius = 0.5f;
                p.SetSeed(99);
            });
            return ps;
        }

        var a = Spray();
        var b = Spray();
        _host.RunSeconds(0.5f);

        Assert.Equal(before, Rng.State);
        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));
        // Two identical effects would also result if each particle drew the same values, so two
        // particles of one effect must differ.
        Assert.NotEqual(a.Particles[0].Position, a.Particles[1].Position);
    }

    [Fact]
    public void Local_space_particles_move_with_the_object_and_report_world_positions()
    {
        var ps = Fx(setup: p => { p.Bursts = [(0f, 1)]; p.WorldSpace = false; });
        ps.Transform.Position = new Vector3(5, 1, 0);
        _host.RunFrames(1);
        Assert.Equal(new Vector3(5, 1, 0), ps.Particles[0].Position);

        ps.Transform.Position = new Vector3(-2, 3, 0);
        _host.RunFrames(1);
        Assert.Equal(new Vector3(-2, 3, 0), ps.Particles[0].Position);
    }

    [Fact]
    public void Start_colour_and_the_lifetime_fade_reach_each_particle()
    {
        var green = new Color(0.2f, 0.8f, 0.3f, 1f);
        var ps = Fx(setup: p =>
        {
            p.Bursts = [(0f, 1)];
            p.StartLifetime = new MinMax(2f);
            p.StartColor = green;
            p.EndColorMultiplier = new Color(1, 1, 1, 0);
            p.EndSizeMultiplier = 0f;
        });
        // Halfway through the two-second life the end multipliers have half their effect: alpha
        // and size fall from 1 to 0.5, while green keeps its value under a multiplier of 1.
        _host.RunSeconds(1f);

        var particle = ps.Particles[0];
        Assert.Equal(green.G, particle.Color.G, 4);
        Assert.Equal(0.5f, particle.Color.A, 1);
        Assert.Equal(0.5f, particle.Size, 1);
    }

    [Fact]
    public void A_warmed_up_simulation_allocates_nothing_per_frame()
    {
        var ps = Fx(setup: p => { p.RateOverTime = 200; p.StartLifetime = new MinMax(0.5f); p.Looping = true; p.StartSpeed = new MinMax(1, 3); });
        var rope = Rope.Create();
        // Two seconds of warm-up bring the system to its steady 200 × 0.5 = 100 particles before
        // counting starts. The updates are called directly to keep the host's own work out of the
        // measurement.
        for (var i = 0; i < 120; i++)
        {
            ParticleSimulation.Update(1f / 60f);
            AnimationSystem.Update(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            ParticleSimulation.Update(1f / 60f);
            AnimationSystem.Update(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.ParticleCount > 50);
        // 240 steps of 1/60 s make one full 4 s swing, which proves the clip was playing while the
        // bytes were counted.
        Assert.True(rope.GetCurrentState().NormalizedTime > 0.9f);
    }

    [Fact]
    public void A_cycle_must_last_more_than_zero_seconds()
    {
        var ps = Fx();
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Duration = 0f);
        // NaN compares false with any number, so a bare check for value <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Duration = float.NaN);
    }
}
