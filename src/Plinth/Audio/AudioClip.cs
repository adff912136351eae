namespace Plinth.Audio;

/// <summary>A sound held in memory as mono PCM samples. Immutable once made; any thread may read it.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Name for logs and lookups.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Mono samples, each in −1..1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Number of samples.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>
    /// Makes a clip from mono samples (copied; values beyond −1..1 are clamped, NaN becomes 0).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is not above 0.</exception>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> monoSamples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var copy = monoSamples.ToArray();
        for (var i = 0; i < copy.Length; i++)
        {
            var s = copy[i];
            copy[i] = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, sampleRate);
    }

    /// <inheritdoc/>
    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}
