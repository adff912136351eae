using Plinth;
using Plinth.Audio;

namespace Vantora.GameScene;

/// <summary>
/// What a landing answers with, riding on the block's landing effect (shown once, when the block lands): the look's
/// squash; on a perfect, a small camera shake, the chime of the tower's streak, a step higher for each perfect in a
/// row, and the big "Perfect!" with that streak over the tower.
/// </summary>
public sealed class LandingAnswer : Script
{
    private LandingSquash? _squash;
    private AudioSource? _chime;

    /// <summary>Puts an answer on the landing effect <paramref name="fx"/>; a <paramref name="chime"/> makes it a perfect's.</summary>
    public static void Add(SceneObject fx, LandingSquash squash, AudioSource? chime)
    {
        var answer = fx.AddComponent<LandingAnswer>();
        answer._squash = squash;
        answer._chime = chime;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _squash?.Play();
        // The block sits on its tower's stack once it has been dropped.
        var streak = _squash?.Transform.Parent?.Parent?.Object.GetComponent<PerfectStreak>();
        if (_chime == null)
        {
            streak?.Break();
            return;
        }
        CameraShake.ShakeMain();
        var count = streak?.AddPerfect() ?? 1;
        LandingCallout.Find()?.ShowPerfect(_squash?.Transform.Position ?? Transform.Position, count);
        if (count <= 1 || _chime.IsDestroyed || !_chime.IsLive) return;
        _chime.Clip = SoundBank.Get(SoundBank.ChimeFor(count));
        _chime.Play();
    }
}
