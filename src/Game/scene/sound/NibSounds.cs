using Plinth.Audio;

namespace Vantora.GameScene;

/// <summary>The nibs' voices, synthesised once per run: the yell of a nib thrown off by the wind. Main thread only.</summary>
public static class NibSounds
{
    /// <summary>Length of the yell, seconds.</summary>
    public const float YELL_SECONDS = 0.95f;

    private static AudioClip? s_yell;

    /// <summary>A tiny voice crying "aaah" as it falls away: a pitch sliding down, a wobble, a nasal buzz.</summary>
    public static AudioClip Yell => s_yell ??= AudioClip.FromSamples("Yell", Synth.Normalize(MakeYell()), Synth.RATE);

    private static float[] MakeYell()
    {
        var b = Synth.Buffer(YELL_SECONDS);
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Synth.RATE;
            var k = t / YELL_SECONDS;
            // High and fast at first, sagging as the nib falls away; a quick vibrato of fright.
            var hz = 920f - 560f * k * k + 38f * MathF.Sin(2f * MathF.PI * 11f * t);
            phase += 2 * Math.PI * hz / Synth.RATE;
            var p = (float)phase;
            // A few harmonics weighted like an open "a" vowel.
            var voice = MathF.Sin(p) + 0.7f * MathF.Sin(2 * p) + 0.55f * MathF.Sin(3 * p) + 0.25f * MathF.Sin(4 * p) + 0.12f * MathF.Sin(6 * p);
            var env = MathF.Min(1f, t / 0.03f) * (1f - k) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 5f * t));
            b[i] = voice * env;
        }

        Synth.FadeOut(b, 0.04f);
        return b;
    }
}
