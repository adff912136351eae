namespace Plinth.Audio;

/// <summary>
/// A peak limiter for the final mix: whatever the voices add up to, no sample leaves it above <see cref="Ceiling"/>.
/// The gain drops at once to meet a peak (no sample gets through too loud) and climbs back smoothly over
/// <see cref="ReleaseSeconds"/>, so a collapse's pile of explosions is turned down for a moment instead of clipping.
/// A mix that stays under the ceiling passes untouched. One instance belongs to one stream: it is not thread-safe,
/// and the thread that feeds it (the audio device's own, for the window) is the only one that may call it.
/// </summary>
public sealed class Limiter
{
    /// <summary>The default ceiling, linear: −1 dB below full scale.</summary>
    public const float DEFAULT_CEILING = 0.891f;

    /// <summary>The default time the gain takes to come most of the way back after a peak, seconds.</summary>
    public const float DEFAULT_RELEASE_SECONDS = 0.25f;

    private readonly float _release;
    private float _gain = 1f;

    /// <summary>A limiter for a stream of <paramref name="sampleRate"/> frames per second.</summary>
    public Limiter(int sampleRate, float ceiling = DEFAULT_CEILING, float releaseSeconds = DEFAULT_RELEASE_SECONDS)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling is a linear level above 0 and at most 1.");
        if (!(releaseSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "The release must last a positive time.");
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The highest level a sample leaves with, linear (1 = full scale).</summary>
    public float Ceiling { get; }

    /// <summary>Time constant of the gain's return after a peak, seconds.</summary>
    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => _gain;

    /// <summary>
    /// Limits <paramref name="samples"/> in place: interleaved frames of <paramref name="channels"/> samples, every
    /// channel of a frame turned down together so the stereo picture holds.
    /// </summary>
    public void Process(Span<float> samples, int channels = 1)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A frame holds at least one channel.");
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            var target = peak > Ceiling ? Ceiling / peak : 1f;
            // Down at once, back up slowly.
            _gain = target < _gain ? target : _gain + (target - _gain) * _release;
            for (var c = 0; c < channels; c++) samples[i + c] *= _gain;
        }
    }
}
