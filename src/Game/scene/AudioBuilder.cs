using Plinth;
using Plinth.Audio;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>The sound director of "Main": the audio handler with its music (into the music group) and interface sounds (into the effects group).</summary>
internal static class AudioBuilder
{
    /// <summary>Source volume of the music, so the effects stand out over it.</summary>
    public const float MUSIC_VOLUME = 0.55f;

    /// <summary>The play loop's layer at its fullest, as a share of the music's volume: it fills the loop out, never drowns it.</summary>
    public const float LIFT_SHARE = 0.7f;

    public static AudioHandler Build()
    {
        var audio = SceneObject.Create("Audio");
        var handler = audio.AddComponent<AudioHandler>();
        handler._menu = Music(audio, MusicBank.MENU);
        handler._ingame = Music(audio, MusicBank.GAME);
        handler._ingameLift = Music(audio, MusicBank.GAME_LIFT);
        handler._liftVolume = MUSIC_VOLUME * LIFT_SHARE;
        handler._musicNoMercy = Music(audio, MusicBank.NO_MERCY);
        handler._musicLose1 = Music(audio, MusicBank.LOSE_1);
        handler._musicLose2 = Music(audio, MusicBank.LOSE_2);
        handler._musicLeaderboard = Music(audio, MusicBank.LEADERBOARD);
        handler._woosh = SceneKit.Sound(SceneKit.Node("Woosh", audio.Transform), SoundBank.WOOSH, 0.8f);
        handler._cooldown = SceneKit.Sound(SceneKit.Node("Cooldown", audio.Transform), SoundBank.TICK, 0.9f);
        handler._bell = SceneKit.Sound(SceneKit.Node("Bell", audio.Transform), SoundBank.BELL, 0.9f);
        return handler;
    }

    private static AudioSource Music(SceneObject audio, string piece)
    {
        var source = SceneKit.Node(piece, audio.Transform).AddComponent<AudioSource>();
        source.Clip = MusicBank.Get(piece);
        source.Volume = MUSIC_VOLUME;
        source.Loop = MusicBank.Loops.Contains(piece);
        source.Output = MixerGroup.Music;
        return source;
    }
}
