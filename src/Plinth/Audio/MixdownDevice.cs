namespace Plinth.Audio;

/// <summary>
/// A sound output that mixes in memory instead of playing: every voice at its gain, added up frame by frame of the
/// game's clock, then through the same <see cref="Limiter"/> the window's device puts on its mix. It measures what
/// players would hear (peaks and samples at full scale, before and after the limiter) and can write the mix as a
/// WAV file. Like the window's device, a clip plays at most <see cref="MaxVoicesPerClip"/> voices at once, the
/// oldest giving way. Clips of another rate are stepped to the mix's rate. Main thread only.
/// </summary>
public sealed class MixdownDevice : IAudioDevice
{
    /// <summary>Frames per second of the mix.</summary>
    public const int SAMPLE_RATE = 44100;

    /// <summary>The level counted as full scale: a sample that reaches it clips on a real output.</summary>
    public const float FULL_SCALE = 1f;

    private readonly List<float[]> _clips = new();
    private readonly List<int> _clipRates = new();
    private readonly List<Voice> _voices = new();
    private readonly List<short>? _recorded;
    private readonly Limiter _limiter = new(SAMPLE_RATE);
    private float[] _block = [];
    private double _owed;
    private int _lastVoice;
    private bool _closed;

    /// <summary>A mixdown that keeps the limited mix when <paramref name="record"/> (for <see cref="WriteWav"/>).</summary>
    public MixdownDevice(bool record = false, int maxVoicesPerClip = 8)
    {
        if (maxVoicesPerClip < 1) throw new ArgumentOutOfRangeException(nameof(maxVoicesPerClip), maxVoicesPerClip, "A clip plays at least one voice.");
        MaxVoicesPerClip = maxVoicesPerClip;
        if (record) _recorded = new List<short>();
    }

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <summary>Voices of one clip that play at once.</summary>
    public int MaxVoicesPerClip { get; }

    /// <summary>Frames mixed so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds mixed so far.</summary>
    public double Seconds => (double)Frames / SAMPLE_RATE;

    /// <summary>The loudest sample of the voices' sum, before the limiter (linear; above 1 clips).</summary>
    public float PeakBefore { get; private set; }

    /// <summary>Samples of the voices' sum at or above full scale, before the limiter: what an output without it clips.</summary>
    public long ClippedBefore { get; private set; }

    /// <summary>The loudest sample that leaves the limiter.</summary>
    public float PeakAfter { get; private set; }

    /// <summary>Samples at or above full scale after the limiter.</summary>
    public long ClippedAfter { get; private set; }

    /// <summary>Voices playing now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>A level in decibels of full scale (−inf for silence).</summary>
    public static float ToDbfs(float level) => 20f * MathF.Log10(level);

    /// <inheritdoc/>
    public int Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_closed || clip.SampleCount == 0) return 0;
        _clips.Add(clip.Samples.ToArray());
        _clipRates.Add(clip.SampleRate);
        return _clips.Count;
    }

    /// <inheritdoc/>
    public int Play(int clipHandle, float gain, bool loop)
    {
        if (_closed || clipHandle <= 0 || clipHandle > _clips.Count) return 0;
        var same = 0;
        Voice? oldest = null;
        foreach (var v in _voices)
        {
            if (v.Clip != clipHandle) continue;
            same++;
            if (oldest == null || v.Id < oldest.Id) oldest = v;
        }
        if (same >= MaxVoicesPerClip && oldest != null) _voices.Remove(oldest);
        var voice = new Voice(++_lastVoice, clipHandle, (double)_clipRates[clipHandle - 1] / SAMPLE_RATE) { Gain = gain, Loop = loop };
        _voices.Add(voice);
        return voice.Id;
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, float gain, bool loop)
    {
        var v = _voices.Find(x => x.Id == voice);
        if (v == null) return;
        v.Gain = gain;
        v.Loop = loop;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _voices.RemoveAll(v => v.Id == voice);

    /// <summary>Mixes the frames of the frame that ran (<see cref="Time.UnscaledDeltaTime"/>), as a device would have played them.</summary>
    public void Update() => Mix(Time.UnscaledDeltaTime);

    /// <summary>Mixes the next <paramref name="seconds"/> of every voice; voices that do not loop end at their clip's end.</summary>
    public void Mix(float seconds)
    {
        if (_closed || !(seconds > 0f)) return;
        _owed += seconds * SAMPLE_RATE;
        var frames = (int)_owed;
        _owed -= frames;
        if (frames == 0) return;
        if (_block.Length < frames) _block = new float[frames];
        var block = _block.AsSpan(0, frames);
        block.Clear();
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (!MixVoice(_voices[i], block)) _voices.RemoveAt(i);

        foreach (var s in block)
        {
            var a = MathF.Abs(s);
            if (a > PeakBefore) PeakBefore = a;
            if (a >= FULL_SCALE) ClippedBefore++;
        }
        _limiter.Process(block);
        foreach (var s in block)
        {
            var a = MathF.Abs(s);
            if (a > PeakAfter) PeakAfter = a;
            if (a >= FULL_SCALE) ClippedAfter++;
            _recorded?.Add((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        Frames += frames;
    }

    /// <summary>Writes the limited mix kept so far as a 16-bit mono WAV file (the device must record).</summary>
    public void WriteWav(string path)
    {
        if (_recorded == null) throw new InvalidOperationException("This mixdown keeps no recording: make it with record: true.");
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        var bytes = _recorded.Count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SAMPLE_RATE);
        w.Write(SAMPLE_RATE * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in _recorded) w.Write(s);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _closed = true;
        _voices.Clear();
    }

    // Adds the voice into the block; false once a voice that does not loop has played its clip through.
    private bool MixVoice(Voice v, Span<float> block)
    {
        var clip = _clips[v.Clip - 1];
        for (var i = 0; i < block.Length; i++)
        {
            if (v.Cursor >= clip.Length)
            {
                if (!v.Loop) return false;
                v.Cursor -= clip.Length;
            }
            block[i] += clip[(int)v.Cursor] * v.Gain;
            v.Cursor += v.Step;
        }
        return v.Loop || v.Cursor < clip.Length;
    }

    private sealed class Voice(int id, int clip, double step)
    {
        public readonly int Id = id;
        public readonly int Clip = clip;
        public readonly double Step = step;
        public float Gain;
        public bool Loop;
        public double Cursor;
    }
}
