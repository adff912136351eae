namespace Plinth.Audio;

/// <summary>
/// The process-wide mixer. Its exposed parameters set group levels in decibels, clamped to −80..+20 dB:
/// "master volume" (Master), "fx music" (Music) and "fx volume" (Fx). Levels survive scene loads.
/// Main thread only.
/// </summary>
public static class AudioMixer
{
    /// <summary>Lowest level a group can be set to, in decibels.</summary>
    public const float MIN_DB = -80f;

    /// <summary>Highest level a group can be set to, in decibels.</summary>
    public const float MAX_DB = 20f;

    private static readonly float[] s_levelsDb = new float[3];

    /// <summary>Sets an exposed parameter, clamped to −80..+20 dB. False (and nothing changes) for an unknown name or a NaN.</summary>
    public static bool SetFloat(string name, float dB)
    {
        if (!TryGroup(name, out var group) || float.IsNaN(dB)) return false;
        s_levelsDb[(int)group] = Math.Clamp(dB, MIN_DB, MAX_DB);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels. False (and 0) for an unknown name.</summary>
    public static bool GetFloat(string name, out float dB)
    {
        if (!TryGroup(name, out var group))
        {
            dB = 0;
            return false;
        }
        dB = s_levelsDb[(int)group];
        return true;
    }

    /// <summary>A group's own level in decibels.</summary>
    public static float GetLevel(MixerGroup group) => s_levelsDb[(int)group];

    /// <summary>
    /// Linear gain of whatever plays into <paramref name="group"/>: 10^(dB/20) of the group, times Master's
    /// for Music and Fx.
    /// </summary>
    public static float GetGain(MixerGroup group)
    {
        var master = ToGain(s_levelsDb[(int)MixerGroup.Master]);
        return group == MixerGroup.Master ? master : master * ToGain(s_levelsDb[(int)group]);
    }

    /// <summary>Decibels to a linear gain: 10^(dB/20).</summary>
    public static float ToGain(float dB) => MathF.Pow(10f, dB / 20f);

    /// <summary>Every group back to 0 dB (engine shutdown).</summary>
    internal static void Reset() => Array.Clear(s_levelsDb);

    private static bool TryGroup(string name, out MixerGroup group)
    {
        switch (name)
        {
            case "master volume":
                group = MixerGroup.Master;
                return true;
            case "fx music":
                group = MixerGroup.Music;
                return true;
            case "fx volume":
                group = MixerGroup.Fx;
                return true;
            default:
                group = default;
                return false;
        }
    }
}
