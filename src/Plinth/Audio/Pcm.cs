namespace Plinth.Audio;

/// <summary>
/// Small helpers for making sounds in code: mono float samples in −1..1. Pure functions; any thread.
/// </summary>
public static class Pcm
{
    /// <summary>Sample rate used when none is given, in samples per second.</summary>
    public const int DEFAULT_SAMPLE_RATE = 44100;

    /// <summary>A sine tone of <paramref name="frequencyHz"/> lasting <paramref name="seconds"/>, at <paramref name="amplitude"/> (0..1).</summary>
    public static float[] Tone(float frequencyHz, float seconds, float amplitude = 0.5f, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        var samples = new float[Frames(seconds, sampleRate)];
        var step = 2 * MathF.PI * frequencyHz / sampleRate;
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(step * i);
        return samples;
    }

    /// <summary>White noise lasting <paramref name="seconds"/>, at <paramref name="amplitude"/>, from its own generator seeded with <paramref name="seed"/>.</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 0.5f, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        var random = new Random32(seed);
        var samples = new float[Frames(seconds, sampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * (2 * random.Value - 1);
        return samples;
    }

    /// <summary>
    /// Shapes <paramref name="samples"/> in place: a linear rise over <paramref name="attackSeconds"/> and a linear
    /// fall to silence over the last <paramref name="releaseSeconds"/>. Returns the same array.
    /// </summary>
    public static float[] Envelope(float[] samples, float attackSeconds, float releaseSeconds, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var attack = Math.Min(samples.Length, Frames(attackSeconds, sampleRate));
        var release = Math.Min(samples.Length, Frames(releaseSeconds, sampleRate));
        for (var i = 0; i < attack; i++) samples[i] *= (float)i / attack;
        for (var i = 0; i < release; i++) samples[samples.Length - 1 - i] *= (float)i / release;
        return samples;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="offset"/>, clamping the sum to −1..1.</summary>
    public static void MixInto(float[] target, ReadOnlySpan<float> source, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < source.Length && offset + i < target.Length; i++)
        {
            if (offset + i < 0) continue;
            target[offset + i] = Math.Clamp(target[offset + i] + source[i], -1f, 1f);
        }
    }

    private static int Frames(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return seconds > 0 && float.IsFinite(seconds) ? (int)MathF.Round(seconds * sampleRate) : 0;
    }
}
