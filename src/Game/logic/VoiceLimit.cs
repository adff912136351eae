using Plinth.Audio;

namespace Vantora.GameLogic;

/// <summary>
/// Keeps a sound from piling up: a tall tower that falls explodes block after block, and past a few voices at once more
/// explosions only make a deafening burst. Main thread only.
/// </summary>
public static class VoiceLimit
{
    /// <summary>Explosions heard at once.</summary>
    public const int MAX_EXPLOSIONS = 3;

    private static readonly List<AudioSource> s_explosions = new();

    /// <summary>Plays <paramref name="source"/> unless <see cref="MAX_EXPLOSIONS"/> explosions already sound; returns whether it plays.</summary>
    public static bool TryPlayExplosion(AudioSource source)
    {
        s_explosions.RemoveAll(static s => s.IsDestroyed || !s.IsPlaying);
        if (s_explosions.Count >= MAX_EXPLOSIONS) return false;
        source.Play();
        if (source.IsPlaying) s_explosions.Add(source);
        return true;
    }

    /// <summary>Forgets the explosions it counted (a fresh run).</summary>
    public static void Reset() => s_explosions.Clear();

    /// <summary>How many explosions sound now.</summary>
    public static int PlayingExplosions
    {
        get
        {
            s_explosions.RemoveAll(static s => s.IsDestroyed || !s.IsPlaying);
            return s_explosions.Count;
        }
    }
}
