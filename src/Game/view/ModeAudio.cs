using Plinth;

namespace Vantora.GameView;

/// <summary>
/// What the mode and results views ask of the music and the interface sounds, in one place: the scene's sound director
/// plays them. Each request is also announced on <see cref="Requested"/> (by the names of the music and sounds) for the tests.
/// </summary>
internal static class ModeAudio
{
    /// <summary>A request: "music Lose", "music Leaderboard", "music NoMercy", "sound Woosh", "sound Cooldown", "sound Bell", "fade fx", "fade music", "stop music".</summary>
    internal static event Action<string>? Requested;

    /// <summary>The round is lost or over: the lose jingle at once.</summary>
    public static void Lose() => Play(Music.Lose);

    /// <summary>The results come up: a woosh and the results loop.</summary>
    public static void Results()
    {
        Play(Sound.Woosh);
        Play(Music.Leaderboard);
    }

    /// <summary>One step of a countdown.</summary>
    public static void CountdownTick() => Play(Sound.Cooldown);

    /// <summary>The countdown is over: the bell and the battle loop.</summary>
    public static void CountdownEnd()
    {
        Play(Sound.Bell);
        Play(Music.NoMercy);
    }

    /// <summary>Stops the music playing (an online round starts in silence until its countdown ends).</summary>
    public static void StopMusic()
    {
        Requested?.Invoke("stop music");
        Handler?.StopMusic();
    }

    /// <summary>Fades the effects group out (2 s ramp).</summary>
    public static void FadeOutFx()
    {
        Requested?.Invoke("fade fx");
        Handler?.FadeOutFX();
    }

    /// <summary>Fades the music out, then stops it.</summary>
    public static void FadeOutMusic()
    {
        Requested?.Invoke("fade music");
        Handler?.FadeOutMusic();
    }

    private static AudioHandler? Handler => Scene.FindFirst<AudioHandler>();

    private static void Play(Music music)
    {
        Requested?.Invoke("music " + music);
        Handler?.PlayMusic(music);
    }

    private static void Play(Sound sound)
    {
        Requested?.Invoke("sound " + sound);
        Handler?.PlaySound(sound);
    }
}
