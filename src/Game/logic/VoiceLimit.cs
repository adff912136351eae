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

    // Held weakly: the sound of a block destroyed with its scene must not keep that scene alive.
    private static readonly List<WeakReference<AudioSource>> s_explosions = new();

    /// <summary>Plays <paramref name="source"/> unless <see cref="MAX_EXPLOSIONS"/> explosions already sound; returns whether it plays.</summary>
    public static bool TryPlayExplosion(AudioSource source)
    {
        Prune();
        if (s_explosions.Count >= MAX_EXPLOSIONS) return false;
        source.Play();
        if (source.IsPlaying) s_explosions.Add(new WeakReference<AudioSource>(source));
        return true;
    }

    /// <summary>Forgets the explosions it counted (a fresh run).</summary>
    public static void Reset() => s_explosions.Clear();

    /// <summary>How many explosions sound now.</summary>
    public static int PlayingExplosions
    {
        get
        {
            Prune();
            return s_explosions.Count;
        }
    }

    private static void Prune() => s_explosions.RemoveAll(static w => !w.TryGetTarget(out var s) || s.IsDestroyed || !s.IsPlaying);
}
