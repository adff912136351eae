namespace Plinth.Audio;

/// <summary>The one listener: a volume over everything heard. Survives scene loads. Main thread only.</summary>
public static class AudioListener
{
    private static float s_volume = 1f;

    /// <summary>Overall volume, 0 (silent) to 1 (full); values outside are clamped, NaN is refused.</summary>
    /// <exception cref="ArgumentException">NaN.</exception>
    public static float Volume
    {
        get => s_volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("The listener volume must be a number from 0 to 1.", nameof(value));
            s_volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Back to full volume (engine shutdown).</summary>
    internal static void Reset() => s_volume = 1f;
}
