using Plinth;

namespace Vantora.GameScene;

/// <summary>
/// A tiny synthesiser for the game's effects: sines, noise, envelopes, one-pole filters. Noise comes from
/// its own seeded generator, never the game's shared one, so sounds are the same every run.
/// </summary>
internal sealed class Synth
{
    public const int RATE = 44100;

    /// <summary>Loudest sample a finished sound may reach.</summary>
    public const float PEAK = 0.89f;

    private readonly Random32 _noise;

    public Synth(int seed) => _noise = new Random32(seed);

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * RATE)];

    public float Noise() => _noise.Value * 2f - 1f;

    /// <summary>Adds a sine sweeping from <paramref name="hzFrom"/> to <paramref name="hzTo"/>, under an exponential decay.</summary>
    public static void Tone(float[] buf, float start, float seconds, float hzFrom, float hzTo, float gain, float decayPerSecond, float attack = 0.004f)
    {
        var n0 = (int)(start * RATE);
        var n = (int)(seconds * RATE);
        double phase = 0;
        for (var i = 0; i < n && n0 + i < buf.Length; i++)
        {
            var t = (float)i / RATE;
            var hz = hzFrom + (hzTo - hzFrom) * (i / (float)n);
            phase += 2 * Math.PI * hz / RATE;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-decayPerSecond * t);
            buf[n0 + i] += gain * env * (float)Math.Sin(phase);
        }
    }

    /// <summary>Adds low-passed noise (cut-off as a 0..1 smoothing factor) under an attack-decay envelope.</summary>
    public void NoiseBurst(float[] buf, float start, float seconds, float smoothing, float gain, float decayPerSecond, float attack = 0.003f)
    {
        var n0 = (int)(start * RATE);
        var n = (int)(seconds * RATE);
        var y = 0f;
        for (var i = 0; i < n && n0 + i < buf.Length; i++)
        {
            var t = (float)i / RATE;
            y += smoothing * (Noise() - y);
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-decayPerSecond * t);
            buf[n0 + i] += gain * env * y;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so no sound ends on a click.</summary>
    public static void FadeOut(float[] buf, float seconds)
    {
        var n = Math.Min(buf.Length, (int)(seconds * RATE));
        for (var i = 0; i < n; i++) buf[buf.Length - 1 - i] *= (float)i / n;
    }

    /// <summary>Scales the sound so its loudest sample is <see cref="PEAK"/>.</summary>
    public static float[] Normalize(float[] buf)
    {
        var max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buf;
        var k = PEAK / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }
}
