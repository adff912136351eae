/*
 * Checks the limiter on its own with generated tones, then inside the mixdown device with several
 * voices playing at once. Limiter.Process changes the buffer in place and carries its gain from
 * one call to the next, so the order of calls within a test matters. The mixdown test relies on
 * exact sums of constant samples, which makes its peak and clip counts predictable.
 */
using Plinth;
using Plinth.Audio;

namespace PlinthTests.Audio;

/// <summary>The limiter on the final mix, and the in-memory mixdown that measures what the window would play.</summary>
public sealed class LimiterTests
{
    private const int RATE = 44100;

    /// <summary>
    /// Integer division gives both channels of a frame the same phase: with two channels, samples 4
    /// and 5 both belong to frame 2.
    /// </summary>
    private static float[] Tone(float level, int frames, int channels = 1) =>
        Enumerable.Range(0, frames * channels).Select(i => level * MathF.Sin(i / channels * 0.05f)).ToArray();

    [Theory]
    [InlineData(3.0f, 1)]
    [InlineData(1.2f, 1)]
    [InlineData(1.0f, 2)]
    [InlineData(12f, 2)]
    public void A_mix_louder_than_full_scale_leaves_under_the_ceiling(float level, int channels)
    {
        var limiter = new Limiter(RATE);
        var mix = Tone(level, RATE / 2, channels);
        limiter.Process(mix, channels);
        Assert.All(mix, s => Assert.True(MathF.Abs(s) <= limiter.Ceiling + 1e-6f, $"{s} over the ceiling"));
        // Without this lower bound, a limiter that simply muted everything would pass the ceiling
        // check.
        Assert.True(mix.Max(MathF.Abs) > limiter.Ceiling * 0.9f, "the limiter turned the mix down far more than it needed");
    }

    [Fact]
    public void A_quiet_mix_passes_untouched_and_the_gain_comes_back_after_a_peak()
    {
        var limiter = new Limiter(RATE);
        var quiet = Tone(0.5f, RATE / 4);
        // Process overwrites its input, so the comparison needs a copy taken beforehand.
        var copy = quiet.ToArray();
        limiter.Process(quiet);
        Assert.Equal(copy, quiet);

        limiter.Process(Tone(4f, 200));
        Assert.True(limiter.Gain < 0.25f);
        // Both channels of a frame are turned down together: the left one's peak lowers the right one too.
        var frame = new[] { 0.2f, 0.2f };
        // At 0.2 this frame needs no limiting itself; it is lowered only by the gain still held
        // down from the loud tone.
        limiter.Process(frame, 2);
        Assert.Equal(frame[0], frame[1]);
        Assert.True(frame[0] < 0.2f);
        // Two seconds of silence let the gain climb back.
        limiter.Process(new float[RATE * 2]);
        Assert.InRange(limiter.Gain, 0.99f, 1f);
    }

    /// <summary>
    /// Each row breaks one argument: a zero rate, a zero ceiling, a ceiling above full scale and a
    /// zero release.
    /// </summary>
    [Theory]
    [InlineData(0, 0.891f, 0.25f)]
    [InlineData(RATE, 0f, 0.25f)]
    [InlineData(RATE, 1.5f, 0.25f)]
    [InlineData(RATE, 0.9f, 0f)]
    public void A_limiter_that_makes_no_sense_is_refused(int rate, float ceiling, float release) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Limiter(rate, ceiling, release));

    [Fact]
    public void The_mixdown_adds_voices_counts_what_would_clip_and_limits_it_away()
    {
        using var run = new CleanRun();
        using var mix = new MixdownDevice(record: true, maxVoicesPerClip: 2);
        var loud = mix.Load(AudioClip.FromSamples("loud", Enumerable.Repeat(0.6f, RATE / 10).ToArray(), RATE));
        var hum = mix.Load(AudioClip.FromSamples("hum", Enumerable.Repeat(0.1f, 100).ToArray(), RATE));
        mix.Play(hum, 1f, loop: true);
        // Three voices of one clip where two may play: the oldest gives way, as on the window's device.
        mix.Play(loud, 1f, false);
        mix.Play(loud, 1f, false);
        mix.Play(loud, 1f, false);
        // The limit counts per clip, so the hum stays beside two loud voices.
        Assert.Equal(3, mix.VoiceCount);
        mix.Mix(0.05f);
        // The hum and two loud voices add up to 0.1 + 0.6 + 0.6 = 1.3, over full scale throughout
        // the 1/20 s mixed.
        Assert.Equal(1.3f, mix.PeakBefore, 4);
        Assert.Equal(MixdownDevice.SAMPLE_RATE / 20, mix.ClippedBefore);
        Assert.True(mix.PeakAfter <= Limiter.DEFAULT_CEILING + 1e-6f);
        Assert.Equal(0, mix.ClippedAfter);
        // The jingles end with their clips; the loop goes on.
        mix.Mix(0.1f);
        // After 0.15 s in total, the 0.1 s loud clips have run out.
        Assert.Equal(1, mix.VoiceCount);

        var path = Path.Combine(Path.GetTempPath(), $"mixdown-{Environment.ProcessId}.wav");
        try
        {
            mix.WriteWav(path);
            var wav = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // A 44-byte header is followed by two bytes per frame.
            Assert.Equal(44 + 2 * mix.Frames, wav.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
