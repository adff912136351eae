using Plinth.Audio;

namespace Vantora.GameScene;

/// <summary>
/// The block, tower and wind sounds, synthesised once per run at start-up: thud, chime, woosh, tick, bell,
/// wind (a seamless loop), explosion, hammer and the gauge's full chime. Main thread only.
/// </summary>
public static class SoundBank
{
    public const string THUD = "Thud";
    public const string CHIME = "Chime";
    public const string WOOSH = "Woosh";
    public const string TICK = "Tick";
    public const string BELL = "Bell";
    public const string WIND = "Wind";
    public const string EXPLOSION = "Explosion";
    public const string HAMMER = "Hammer";

    /// <summary>The Coop gauge filled up: a rising sparkle, played by the sequencer.</summary>
    public const string GAUGE_FULL = "Gauge Full";

    /// <summary>How many rising chimes a streak of perfect drops climbs through; the last repeats.</summary>
    public const int CHIME_STEPS = 6;

    /// <summary>Semitones each perfect of a streak lifts the chime by.</summary>
    public const float CHIME_STEP_SEMITONES = 2f;

    /// <summary>The chime of the <paramref name="streak"/>-th perfect drop in a row: one step higher each time, up to the last.</summary>
    public static string ChimeFor(int streak) =>
        streak <= 1 ? CHIME : CHIME + " " + Math.Min(streak, CHIME_STEPS).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Length of each sound, seconds.</summary>
    public static readonly IReadOnlyDictionary<string, float> Lengths = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [THUD] = 0.35f,
        [CHIME] = 0.9f,
        [WOOSH] = 0.5f,
        [TICK] = 0.08f,
        [BELL] = 1.6f,
        [WIND] = 4f,
        [EXPLOSION] = 1.2f,
        [HAMMER] = 0.6f,
        [GAUGE_FULL] = 1.35f,
    };

    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    /// <summary>Synthesises every sound and renders the music (<see cref="MusicBank"/>), once; later calls do nothing.</summary>
    public static void Bake()
    {
        MusicBank.Bake();
        if (s_clips.Count > 0) return;
        foreach (var (name, samples) in Synthesize()) s_clips[name] = AudioClip.FromSamples(name, Synth.Normalize(samples), Synth.RATE);
    }

    /// <summary>Every sound freshly synthesised, by name, without keeping them (the bench measures this).</summary>
    internal static IEnumerable<(string Name, float[] Samples)> Synthesize()
    {
        yield return (THUD, Thud());
        yield return (CHIME, Chime(1f));
        for (var step = 2; step <= CHIME_STEPS; step++) yield return (ChimeFor(step), Chime(MathF.Pow(2f, (step - 1) * CHIME_STEP_SEMITONES / 12f)));
        yield return (WOOSH, Woosh());
        yield return (TICK, Tick());
        yield return (BELL, Bell());
        yield return (WIND, Wind());
        yield return (EXPLOSION, Explosion());
        yield return (HAMMER, Hammer());
        yield return (GAUGE_FULL, Sequencer.Render(Pieces.GaugeFull()));
    }

    /// <summary>The sound named <paramref name="name"/>; synthesises first when needed.</summary>
    public static AudioClip Get(string name)
    {
        Bake();
        return s_clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No sound named \"{name}\"; the sounds are {string.Join(", ", Lengths.Keys)}.");
    }

    private static float[] Thud()
    {
        // A block landing: a falling low sine and a short dull knock of noise.
        var b = Synth.Buffer(Lengths[THUD]);
        Synth.Tone(b, 0, 0.35f, 140, 55, 1f, 14f);
        new Synth(11).NoiseBurst(b, 0, 0.12f, 0.08f, 0.9f, 40f);
        Synth.FadeOut(b, 0.03f);
        return b;
    }

    private static float[] Chime(float pitch)
    {
        // A perfect drop: a bright major arpeggio with bell-like partials.
        var b = Synth.Buffer(Lengths[CHIME]);
        float[] notes = [1046.5f * pitch, 1318.5f * pitch, 1568f * pitch, 2093f * pitch];
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.Tone(b, i * 0.07f, 0.9f - i * 0.07f, notes[i], notes[i], 0.5f, 5f);
            Synth.Tone(b, i * 0.07f, 0.5f, notes[i] * 2.76f, notes[i] * 2.76f, 0.12f, 9f);
        }

        Synth.FadeOut(b, 0.05f);
        return b;
    }

    private static float[] Woosh()
    {
        // A swap or a totem: a breath of noise that swells and fades, its colour rising.
        var b = Synth.Buffer(Lengths[WOOSH]);
        var s = new Synth(23);
        var y = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / b.Length;
            y += (0.02f + 0.2f * t) * (s.Noise() - y);
            b[i] = y * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }

        return b;
    }

    private static float[] Tick()
    {
        var b = Synth.Buffer(Lengths[TICK]);
        Synth.Tone(b, 0, 0.08f, 2400, 2200, 1f, 70f, 0.001f);
        new Synth(31).NoiseBurst(b, 0, 0.02f, 0.6f, 0.3f, 200f, 0.0005f);
        Synth.FadeOut(b, 0.01f);
        return b;
    }

    private static float[] Bell()
    {
        // The tower locked: a church-like bell, inharmonic partials decaying at their own pace.
        var b = Synth.Buffer(Lengths[BELL]);
        const float F = 523.25f;
        (float Ratio, float Gain, float Decay)[] partials = [(0.5f, 0.5f, 1.6f), (1f, 1f, 2.2f), (1.19f, 0.45f, 3f), (1.5f, 0.35f, 3.5f), (2f, 0.3f, 4f), (2.74f, 0.2f, 6f)];
        foreach (var (r, g, d) in partials) Synth.Tone(b, 0, 1.6f, F * r, F * r, g, d, 0.002f);
        Synth.FadeOut(b, 0.1f);
        return b;
    }

    private static float[] Wind()
    {
        // A loop: slowly gusting filtered noise; the first and last half-second cross-fade so it loops without a seam.
        var len = Lengths[WIND];
        var extra = 0.5f;
        var raw = Synth.Buffer(len + extra);
        var s = new Synth(47);
        float y1 = 0f, y2 = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (float)i / Synth.RATE;
            var gust = 0.55f + 0.3f * MathF.Sin(2 * MathF.PI * t / len * 2) + 0.15f * MathF.Sin(2 * MathF.PI * t / len * 5 + 1f);
            y1 += 0.03f * (s.Noise() - y1);
            y2 += 0.03f * (y1 - y2);
            raw[i] = y2 * gust;
        }

        var b = Synth.Buffer(len);
        var overlap = (int)(extra * Synth.RATE);
        for (var i = 0; i < b.Length; i++) b[i] = raw[i];
        for (var i = 0; i < overlap; i++)
        {
            var k = (float)i / overlap;
            b[i] = raw[i] * k + raw[b.Length + i] * (1f - k);
        }

        return b;
    }

    private static float[] Explosion()
    {
        // A bomb: a sharp crack, a rumbling body of low noise, a falling boom.
        var b = Synth.Buffer(Lengths[EXPLOSION]);
        var s = new Synth(59);
        s.NoiseBurst(b, 0, 0.08f, 0.7f, 0.6f, 40f, 0.0005f);
        s.NoiseBurst(b, 0, 1.2f, 0.02f, 1.6f, 3.2f, 0.005f);
        Synth.Tone(b, 0, 1.0f, 90, 35, 0.7f, 4f);
        Synth.FadeOut(b, 0.1f);
        return b;
    }

    private static float[] Hammer()
    {
        // The tower locked: three hammer knocks on wood.
        var b = Synth.Buffer(Lengths[HAMMER]);
        var s = new Synth(67);
        for (var i = 0; i < 3; i++)
        {
            var t = i * 0.18f;
            Synth.Tone(b, t, 0.15f, 420, 300, 0.8f, 35f, 0.0008f);
            Synth.Tone(b, t, 0.1f, 1250, 1100, 0.3f, 60f, 0.0005f);
            s.NoiseBurst(b, t, 0.05f, 0.5f, 0.5f, 90f, 0.0005f);
        }

        Synth.FadeOut(b, 0.02f);
        return b;
    }
}
