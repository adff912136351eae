namespace Vantora.GameScene;

/// <summary>
/// Attack, decay, sustain, release: seconds to full level, seconds down to <see cref="Sustain"/> (a fraction of full),
/// held while the note lasts, then seconds from there to silence.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level 0..1 at <paramref name="t"/> seconds after the note began, for a note held <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        var held = Held(MathF.Min(t, gate));
        if (t <= gate) return held;
        return Release <= 0f ? 0f : held * MathF.Max(0f, 1f - (t - gate) / Release);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}
