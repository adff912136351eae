using Plinth;

namespace Vantora.GameScene;

/// <summary>
/// Renders a <see cref="Piece"/> to mono samples: every note of every track is a voice (an oscillator or a drum under
/// its envelope) summed into the buffer at its step. In a loop a voice that rings past the end carries on from the
/// start, so the last sample leads into the first as any two neighbours do. The result is scaled to
/// <see cref="Synth.PEAK"/>, so nothing clips. Pure: the same piece renders to the same samples every time; any thread.
/// </summary>
internal static class Sequencer
{
    private const float KICK_SECONDS = 0.4f;
    private const float SNARE_SECONDS = 0.25f;
    private const float HAT_SECONDS = 0.07f;
    private const float OPEN_HAT_SECONDS = 0.3f;
    private const float VIBRATO_HZ = 5.5f;
    private const float VIBRATO_ONSET = 0.12f;
    private const float END_FADE_SECONDS = 0.05f;

    /// <summary>The samples of <paramref name="piece"/>, <see cref="Piece.SampleCount"/> long, peak at <see cref="Synth.PEAK"/>.</summary>
    public static float[] Render(Piece piece)
    {
        var buffer = new float[piece.SampleCount];
        var loopLength = piece.Loop ? buffer.Length : 0;
        for (var t = 0; t < piece.Tracks.Count; t++)
        {
            var track = piece.Tracks[t];
            for (var n = 0; n < track.Notes.Count; n++)
            {
                var note = track.Notes[n];
                var start = (int)Math.Round(note.Step * piece.SamplesPerStep);
                var gate = (float)(note.Length * piece.SamplesPerStep / Synth.RATE);
                var gain = track.Gain * note.Velocity;
                switch (track.Instrument)
                {
                    case Instrument.Kick:
                        Kick(buffer, start, loopLength, gain);
                        break;
                    case Instrument.Snare:
                        Snare(buffer, start, loopLength, gain, Seed(t, n));
                        break;
                    case Instrument.Hat:
                        Hat(buffer, start, loopLength, gain, note.Length > 1 ? OPEN_HAT_SECONDS : HAT_SECONDS, Seed(t, n));
                        break;
                    default:
                        Tone(buffer, start, loopLength, track, note.Pitch, gate, gain);
                        break;
                }
            }
        }

        if (!piece.Loop) Synth.FadeOut(buffer, END_FADE_SECONDS);
        return Synth.Normalize(buffer);
    }

    /// <summary>Frequency of MIDI pitch <paramref name="pitch"/> in Hz (A4 = 69 = 440 Hz).</summary>
    public static double Hz(int pitch) => 440.0 * Math.Pow(2.0, (pitch - 69) / 12.0);

    // Each drum hit gets its own noise, the same at every render.
    private static int Seed(int track, int note) => 1 + track * 7919 + note * 104729;

    // Where sample i of a voice that starts at start goes: wrapped into a loop, or -1 past the end of a one-shot.
    private static int At(int start, int i, int length, int loopLength)
    {
        var index = start + i;
        if (loopLength > 0) return index % loopLength;
        return index < length ? index : -1;
    }

    private static void Tone(float[] buffer, int start, int loopLength, Track track, int pitch, float gate, float gain)
    {
        var env = track.Envelope;
        var count = (int)((gate + env.Release) * Synth.RATE);
        if (loopLength > 0) count = Math.Min(count, loopLength);
        var hz = Hz(pitch);
        var lowPass = track.LowPassHz > 0f ? 1f - MathF.Exp(-2f * MathF.PI * track.LowPassHz / Synth.RATE) : 1f;
        var vibrato = track.Vibrato > 0f ? MathF.Pow(2f, track.Vibrato / 12f) - 1f : 0f;
        double phase = 0;
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = At(start, i, buffer.Length, loopLength);
            if (index < 0) break;
            var t = (float)i / Synth.RATE;
            var inc = hz / Synth.RATE;
            if (vibrato > 0f && t > VIBRATO_ONSET) inc *= 1f + vibrato * MathF.Sin(2f * MathF.PI * VIBRATO_HZ * (t - VIBRATO_ONSET));
            phase += inc;
            if (phase >= 1.0) phase -= 1.0;
            var p = (float)phase;
            var dt = (float)inc;
            var wave = track.Instrument switch
            {
                Instrument.Square => (p < 0.5f ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Wrap(p + 0.5f), dt),
                Instrument.Saw => 2f * p - 1f - PolyBlep(p, dt),
                _ => 4f * MathF.Abs(p - 0.5f) - 1f,
            };
            y += lowPass * (wave - y);
            buffer[index] += gain * env.At(t, gate) * y;
        }
    }

    private static void Kick(float[] buffer, int start, int loopLength, float gain)
    {
        var count = (int)(KICK_SECONDS * Synth.RATE);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var index = At(start, i, buffer.Length, loopLength);
            if (index < 0) break;
            var t = (float)i / Synth.RATE;
            var hz = 45f + 115f * MathF.Exp(-t * 28f);
            phase += 2 * Math.PI * hz / Synth.RATE;
            var env = MathF.Min(1f, t / 0.0015f) * MathF.Exp(-t * 8f) * MathF.Min(1f, (KICK_SECONDS - t) / 0.02f);
            buffer[index] += gain * env * (float)Math.Sin(phase);
        }
    }

    private static void Snare(float[] buffer, int start, int loopLength, float gain, int seed)
    {
        var noise = new Random32(seed);
        var count = (int)(SNARE_SECONDS * Synth.RATE);
        double phase = 0;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = At(start, i, buffer.Length, loopLength);
            if (index < 0) break;
            var t = (float)i / Synth.RATE;
            var white = noise.Value * 2f - 1f;
            low += 0.12f * (white - low);
            phase += 2 * Math.PI * 190.0 / Synth.RATE;
            var fade = MathF.Min(1f, t / 0.001f) * MathF.Min(1f, (SNARE_SECONDS - t) / 0.02f);
            var body = 0.5f * MathF.Exp(-t * 35f) * (float)Math.Sin(phase);
            var rattle = 0.7f * MathF.Exp(-t * 16f) * (white - low);
            buffer[index] += gain * fade * (body + rattle);
        }
    }

    private static void Hat(float[] buffer, int start, int loopLength, float gain, float seconds, int seed)
    {
        var noise = new Random32(seed);
        var count = (int)(seconds * Synth.RATE);
        var decay = 5f / seconds;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = At(start, i, buffer.Length, loopLength);
            if (index < 0) break;
            var t = (float)i / Synth.RATE;
            var white = noise.Value * 2f - 1f;
            low += 0.35f * (white - low);
            var env = MathF.Min(1f, t / 0.0005f) * MathF.Exp(-t * decay) * MathF.Min(1f, (seconds - t) / 0.005f);
            buffer[index] += gain * env * (white - low);
        }
    }

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    // Smooths the jump of a square or saw wave over one sample, so high notes do not fold back into harsh tones.
    private static float PolyBlep(float p, float dt)
    {
        if (p < dt)
        {
            p /= dt;
            return p + p - p * p - 1f;
        }

        if (p > 1f - dt)
        {
            p = (p - 1f) / dt;
            return p * p + p + p + 1f;
        }

        return 0f;
    }
}
