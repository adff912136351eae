namespace Vantora.GameView;

/// <summary>
/// What the mode and results views ask of the music and the interface sounds, in one place. The sound director plays
/// them; each request is also announced on <see cref="Requested"/> (by the names of the music and sounds) for the tests.
/// </summary>
internal static class ModeAudio
{
    /// <summary>A request: "music Lose", "music Leaderboard", "music NoMercy", "sound Woosh", "sound Cooldown", "sound Bell", "fade fx", "fade music".</summary>
    internal static event Action<string>? Requested;

    /// <summary>The round is lost or over: the lose jingle at once.</summary>
    public static void Lose() => Music("Lose");

    /// <summary>The results come up: a woosh and the results loop.</summary>
    public static void Results()
    {
        Sound("Woosh");
        Music("Leaderboard");
    }

    /// <summary>One step of a countdown.</summary>
    public static void CountdownTick() => Sound("Cooldown");

    /// <summary>The countdown is over: the bell and the battle loop.</summary>
    public static void CountdownEnd()
    {
        Sound("Bell");
        Music("NoMercy");
    }

    /// <summary>Fades the effects group out (2 s ramp).</summary>
    public static void FadeOutFx() => Requested?.Invoke("fade fx");

    /// <summary>Fades the music out, then stops it.</summary>
    public static void FadeOutMusic() => Requested?.Invoke("fade music");

    // The sound director is not in the scene yet: requests are only announced.
    private static void Music(string name) => Requested?.Invoke("music " + name);

    private static void Sound(string name) => Requested?.Invoke("sound " + name);
}
