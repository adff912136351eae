/*
 * Checks the audio model, from sources through mixer and listener to the device, mostly by what
 * reaches a RecordingAudioDevice. The constructor resets the static AudioSystem and installs that
 * device before the host boots, so a test's voices and calls start from nothing. Tests make
 * sources with silent clips of a chosen length, play them, run frames, and compare the device's
 * voices and call log with the sources. Clips, the Pcm helpers and the raylib device are tested
 * directly.
 */
using Plinth;
using Plinth.Audio;
using Plinth.Raylib;

namespace PlinthTests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly RecordingAudioDevice _device = new();

    public AudioTests()
    {
        AudioSystem.Reset();
        AudioSystem.Device = _device;
        _host.Boot();
    }

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// At 100 samples a second a clip stays tiny: 0.5 s is 50 zeros. Only the length matters, as
    /// these clips are never listened to.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 100)], 100);

    private static AudioSource Source(string name, float seconds, Transform? parent = null)
    {
        var source = SceneObject.Create(name, parent).AddComponent<AudioSource>();
        source.Clip = Clip(name, seconds);
        return source;
    }

    [Theory]
    [InlineData("master volume", 1f, 1f)]
    [InlineData("master volume", -100f, -80f)]
    [InlineData("fx music", 25f, 20f)]
    [InlineData("fx volume", -12.5f, -12.5f)]
    [InlineData("fx volume", float.NegativeInfinity, -80f)]
    public void Exposed_parameters_are_decibels_clamped_to_minus_80_plus_20(string name, float set, float read)
    {
        Assert.True(AudioMixer.SetFloat(name, set));
        Assert.True(AudioMixer.GetFloat(name, out var dB));
        Assert.Equal(read, dB);
    }

    [Theory]
    [InlineData("Master Volume")]
    [InlineData("music volume")]
    [InlineData("")]
    public void Unknown_parameter_names_are_refused_and_change_nothing(string name)
    {
        // Names match by exact case, so "Master Volume" is not "master volume". A refused read
        // still sets its out value to 0.
        Assert.False(AudioMixer.SetFloat(name, -40f));
        Assert.False(AudioMixer.GetFloat(name, out var dB));
        Assert.Equal(0f, dB);
        Assert.Equal(0f, AudioMixer.GetLevel(MixerGroup.Master));
        // NaN is refused even for a known name; comparing it with the two limits would not catch
        // it.
        Assert.False(AudioMixer.SetFloat("fx volume", float.NaN));
        Assert.Equal(0f, AudioMixer.GetLevel(MixerGroup.Fx));
    }

    [Fact]
    public void Gain_is_volume_times_group_times_master_times_listener_and_reaches_the_device_each_frame()
    {
        var fx = Source("thud", 5f);
        fx.Volume = 0.5f;
        var music = Source("game", 5f);
        music.Output = MixerGroup.Music;
        AudioMixer.SetFloat("master volume", -6f);
        AudioMixer.SetFloat("fx volume", -20f);
        AudioListener.Volume = 0.5f;

        fx.Play();
        music.Play();
        // Decibels add where gains multiply: -6 and -20 give -26 dB, a factor of about 0.05, and
        // with source 0.5 and listener 0.5 about 0.0125. Music skips the fx group, leaving -6 dB ×
        // 0.5, about 0.25. No frame has run yet, so Play itself must pass the gain on.
        var expectedFx = 0.5f * MathF.Pow(10, -26f / 20f) * 0.5f;
        var expectedMusic = MathF.Pow(10, -6f / 20f) * 0.5f;
        Assert.Equal(expectedFx, _device.Playing[fx.Voice].Gain, 5);
        Assert.Equal(expectedMusic, _device.Playing[music.Voice].Gain, 5);
        Assert.Equal(expectedFx, fx.EffectiveGain, 5);

        // The round's end fades the effects only; a pause silences everything through the listener.
        AudioMixer.SetFloat("fx volume", -50f);
        _host.RunFrames(1);
        Assert.Equal(0.5f * MathF.Pow(10, -56f / 20f) * 0.5f, _device.Playing[fx.Voice].Gain, 6);
        Assert.Equal(expectedMusic, _device.Playing[music.Voice].Gain, 5);

        AudioListener.Volume = 0f;
        _host.RunFrames(1);
        Assert.Equal(0f, _device.Playing[fx.Voice].Gain);
        Assert.Equal(0f, _device.Playing[music.Voice].Gain);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Listener_volume_is_clamped_to_zero_one(float set, float read)
    {
        AudioListener.Volume = set;
        Assert.Equal(read, AudioListener.Volume);
    }

    [Fact]
    public void A_detached_source_outlives_its_owner_until_its_own_object_is_destroyed()
    {
        var block = SceneObject.Create("block");
        var explosion = Source("explosion", 10f, block.Transform);
        var placed = Source("placed", 10f, block.Transform);
        placed.Play();

        // Detaching has to come before the block is destroyed, since destruction takes children
        // along, as the placed source shows.
        explosion.Transform.SetParent(null);
        explosion.Play();
        Scene.Destroy(explosion.Object, 5f);
        Scene.Destroy(block);
        _host.RunFrames(1);

        Assert.True(block.IsDestroyed);
        Assert.False(placed.IsPlaying);
        Assert.DoesNotContain(placed.Voice, _device.Playing.Keys);
        Assert.True(explosion.IsPlaying);

        // The clip lasts 10 s, so an end between 4.9 and 5.1 s comes from the delayed destruction,
        // not from the clip running out.
        _host.RunSeconds(4.9f);
        Assert.True(explosion.IsPlaying);
        _host.RunSeconds(0.2f);
        Assert.True(explosion.Object.IsDestroyed);
        Assert.False(explosion.IsPlaying);
        Assert.Empty(_device.Playing);
        Assert.Equal(0, AudioSystem.PlayingCount);
    }

    [Fact]
    public void Sounds_run_on_unscaled_time_end_with_their_clip_and_loops_go_on_until_stopped()
    {
        var bell = Source("bell", 1f);
        var wind = Source("wind", 0.5f);
        wind.Loop = true;
        bell.Play();
        wind.Play();
        // With game time frozen, only unscaled time can bring the one-second bell to its end
        // between 0.9 and 1.1 s. The 0.5 s wind is then in its third pass, and its Time must stay
        // within the clip.
        Time.TimeScale = 0f;

        _host.RunSeconds(0.9f);
        Assert.True(bell.IsPlaying);
        _host.RunSeconds(0.2f);
        Assert.False(bell.IsPlaying);
        Assert.True(wind.IsPlaying);
        Assert.InRange(wind.Time, 0f, 0.5f);

        wind.Stop();
        Assert.False(wind.IsPlaying);
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void Playing_again_restarts_and_each_clip_is_uploaded_once()
    {
        var woosh = Source("woosh", 1f);
        woosh.Play();
        var first = woosh.Voice;
        _host.RunSeconds(0.5f);
        woosh.Play();

        Assert.Equal(0f, woosh.Time);
        Assert.NotEqual(first, woosh.Voice);
        // The old voice is stopped before the new one starts, and the second Play reuses the
        // loaded clip.
        Assert.Equal(new[] { "load woosh", "play 1", "stop 1", "play 2" }, _device.Calls);
    }

    [Fact]
    public void Activation_plays_a_source_set_to_play_on_enable_and_deactivation_stops_it()
    {
        var o = SceneObject.Create("wind");
        o.SetActive(false);
        var wind = o.AddComponent<AudioSource>();
        wind.Clip = Clip("wind", 2f);
        wind.Loop = true;
        wind.PlayOnEnable = true;
        Assert.False(wind.IsPlaying);

        o.SetActive(true);
        Assert.True(wind.IsPlaying);
        Assert.True(_device.Playing[wind.Voice].Loop);
        o.SetActive(false);
        Assert.False(wind.IsPlaying);
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void An_inactive_source_warns_and_stays_silent_and_a_source_without_clip_plays_nothing()
    {
        var log = _run;
        var hidden = Source("hidden", 1f);
        hidden.Object.SetActive(false);
        hidden.Play();
        Assert.False(hidden.IsPlaying);
        Assert.Single(log.Warnings);

        var empty = SceneObject.Create("empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
        // Not even a load is logged: both refusals come before the device is touched.
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_the_game_goes_on_silent()
    {
        var log = _run;
        _device.ThrowOnPlay = true;
        var a = Source("a", 1f);
        var b = Source("b", 1f);

        // The first Play makes the device throw; the system logs one error, disposes the device
        // and puts a NullAudioDevice in its place, so the second Play adds no error.
        a.Play();
        b.Play();
        _host.RunSeconds(1.1f);

        Assert.Single(log.Errors);
        Assert.IsType<NullAudioDevice>(AudioSystem.Device);
        Assert.True(_device.Disposed);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Clips_copy_and_clamp_their_samples_and_know_their_length()
    {
        var samples = new[] { 0.5f, 2f, float.NaN, -3f };
        var clip = AudioClip.FromSamples("c", samples, 8);
        // Changing the array afterwards must not reach the clip. Four samples at 8 a second last
        // 0.5 s; 2 and -3 are clamped to 1 and -1, and NaN becomes 0.
        samples[0] = 0;

        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(new[] { 0.5f, 1f, 0f, -1f }, clip.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("c", samples, 0));
    }

    [Fact]
    public void Pcm_helpers_make_tones_seeded_noise_and_envelopes_within_range()
    {
        var tone = Pcm.Tone(440f, 0.5f, 0.8f, 8000);
        Assert.Equal(4000, tone.Length);
        Assert.InRange(tone.Max(), 0.79f, 0.8f);

        Assert.Equal(Pcm.Noise(0.1f, 7, 1f, 8000), Pcm.Noise(0.1f, 7, 1f, 8000));
        Assert.All(Pcm.Noise(0.1f, 7, 1f, 8000), s => Assert.InRange(s, -1f, 1f));

        // 100 samples at 1000 a second: the rise takes 10 and the fall 20. Index 89 lies 10
        // samples before the last, halfway down the fall, hence 0.5.
        var shaped = Pcm.Envelope(Enumerable.Repeat(1f, 100).ToArray(), 0.01f, 0.02f, 1000);
        Assert.Equal(0f, shaped[0]);
        Assert.Equal(1f, shaped[50]);
        Assert.Equal(0f, shaped[^1]);
        Assert.Equal(0.5f, shaped[^11], 3);

        var mix = new[] { 0.9f, 0.1f };
        // 0.9 + 0.5 is clamped to 1, and the third sample, beyond the end of the target, is
        // dropped.
        Pcm.MixInto(mix, [0.5f, 0.5f, 0.5f], 0);
        Assert.Equal(new[] { 1f, 0.6f }, mix);
    }

    [Fact]
    public void The_raylib_device_opens_or_falls_back_to_silence_without_crashing()
    {
        var log = _run;
        var device = RaylibAudioDevice.TryCreate();
        try
        {
            // Where no audio output can be opened, the silent device comes back; the test then
            // checks for its one message and ends, so it can pass on either kind of machine.
            if (device is NullAudioDevice)
            {
                log.WarningsChecked = true;
                Assert.Single(log.Log.Lines, l => l.Message.Contains("runs silent"));
                return;
            }
            var clip = device.Load(AudioClip.FromSamples("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray(), 44100));
            // Two voices more than the limit per clip: the device must still return positive
            // handles. Gain 0 keeps the test inaudible.
            var voices = Enumerable.Range(0, RaylibAudioDevice.MAX_VOICES_PER_CLIP + 2).Select(_ => device.Play(clip, 0f, false)).ToArray();
            Assert.All(voices, v => Assert.True(v > 0));
            device.SetVoice(voices[^1], 0f, true);
            device.Update();
            device.Stop(voices[^1]);
            // Zero is the handle for nothing: clip 0 cannot be played and an empty clip cannot be
            // loaded, and neither throws.
            Assert.Equal(0, device.Play(0, 1f, false));
            Assert.Equal(0, device.Load(AudioClip.FromSamples("empty", [], 44100)));
        }
        finally
        {
            device.Dispose();
        }
    }
}
