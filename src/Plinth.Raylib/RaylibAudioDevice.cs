using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plinth.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

/// <summary>
/// Plays the audio model through Raylib's audio device. Each clip is uploaded once as a sound; voices of the
/// same clip play at once through sound aliases (a few per clip; the oldest voice gives way when all are busy).
/// Looping voices play from an audio stream fed from the clip once a frame, wrapping at its end, so a loop
/// runs on without a gap at the seam. Every alias is guarded: a clip whose sound is not valid stays silent. The whole
/// mix goes through a <see cref="Limiter"/> before it reaches the speakers.
/// Main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Voices one clip can play at the same time.</summary>
    public const int MAX_VOICES_PER_CLIP = 8;

    /// <summary>Samples in each of a looping voice's two stream buffers (about 93 ms at 44.1 kHz): the frames may come that far apart.</summary>
    public const int STREAM_FRAMES = 4096;

    private readonly short[] _chunk = new short[STREAM_FRAMES];

    private readonly List<ClipSounds?> _clips = new();
    private readonly List<Voice> _voices = new();
    private int _lastVoice;
    private bool _closed;

    private RaylibAudioDevice() { }

    /// <inheritdoc/>
    public bool IsAudible => !_closed;

    /// <summary>
    /// Opens the audio device. When there is none (or the native library is missing) it logs a warning and
    /// returns a <see cref="NullAudioDevice"/>: the game runs silent and never crashes.
    /// </summary>
    public static unsafe IAudioDevice TryCreate()
    {
        // No sound card of its own is no proof of silence: a sound server (PulseAudio, PipeWire) plays for machines
        // whose /dev has no sound devices at all. Only a device that will not open makes the game silent.
        QuietAlsa();
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady())
            {
                s_limiter = new Limiter(MIX_SAMPLE_RATE);
                RL.AttachAudioMixedProcessor(&LimitMix);
                return new RaylibAudioDevice();
            }
            // A machine with no sound at all (a server, a test run) is no fault of the game's.
            Log.Info("No audio device could be opened: the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Log.Warning($"The audio library could not be loaded ({e.GetType().Name}): the game runs silent.");
        }
        return new NullAudioDevice();
    }

    // Probing a machine with no sound card at all (servers, CI), the ALSA library prints pages of errors of its own to the
    // terminal before the device gives up; the answer that matters comes from the device, so its chatter goes nowhere.
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here: nothing to quiet.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's error handler takes a format and its arguments; this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format) { }

    /// <summary>Frames per second the limiter's release is timed for; a device that mixes at 48 kHz releases a little sooner.</summary>
    public const int MIX_SAMPLE_RATE = 44100;

    /// <summary>Channels of the device's mix: the backend plays in stereo.</summary>
    public const int MIX_CHANNELS = 2;

    // The limiter of the whole mix. It runs on the sound library's own thread, inside its mixing callback, and is
    // touched by nothing else once attached.
    private static Limiter? s_limiter;

    // The mix of every voice, interleaved floats, before the device turns it into samples: no peak gets through above
    // the limiter's ceiling, so a collapse's pile of sounds never clips.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void LimitMix(void* buffer, uint frames)
    {
        if (s_limiter is { } limiter && buffer != null) limiter.Process(new Span<float>(buffer, checked((int)frames * MIX_CHANNELS)), MIX_CHANNELS);
    }

    /// <inheritdoc/>
    public unsafe int Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_closed || clip.SampleCount == 0) return 0;
        var pcm = new short[clip.SampleCount];
        var samples = clip.Samples;
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(samples[i] * short.MaxValue);

        Sound sound;
        fixed (short* data = pcm)
        {
            // The sound copies the samples into its own buffer, so the pinned array may go afterwards.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound))
        {
            Log.Warning($"The sound \"{clip.Name}\" could not be uploaded; it stays silent.");
            return 0;
        }
        _clips.Add(new ClipSounds(sound, pcm, clip.SampleRate));
        return _clips.Count;
    }

    /// <inheritdoc/>
    public int Play(int clipHandle, float gain, bool loop)
    {
        var clip = ClipOf(clipHandle);
        if (clip == null) return 0;
        if (loop) return PlayStream(clip, gain);
        var slot = FreeSlot(clip);
        if (slot < 0) return 0;
        var sound = clip.Slots[slot];
        RL.SetSoundVolume(sound, gain);
        RL.PlaySound(sound);
        var voice = new Voice(++_lastVoice, clip, slot) { Loop = loop };
        clip.Owners[slot] = voice.Id;
        _voices.Add(voice);
        return voice.Id;
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, float gain, bool loop)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Loop = loop;
        if (v.Stream is { } stream) RL.SetAudioStreamVolume(stream, gain);
        else RL.SetSoundVolume(v.Clip.Slots[v.Slot], gain);
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        var v = Find(voice);
        if (v == null) return;
        if (v.Stream is { } stream)
        {
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
        }
        else
        {
            RL.StopSound(v.Clip.Slots[v.Slot]);
        }
        Release(v);
    }

    /// <inheritdoc/>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stream is { } stream)
            {
                // A loop turned into a one-shot ends once its last buffer is under way.
                if (v.Ended && RL.IsAudioStreamProcessed(stream)) Stop(v.Id);
                else Feed(v, stream);
                continue;
            }
            var sound = v.Clip.Slots[v.Slot];
            if (RL.IsSoundPlaying(sound)) continue;
            if (v.Loop) RL.PlaySound(sound);
            else Release(v);
        }
    }

    /// <summary>Stops every voice, frees every sound and closes the device.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var v in _voices)
        {
            if (v.Stream is not { } stream) continue;
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
        }
        foreach (var clip in _clips)
        {
            if (clip == null) continue;
            for (var i = clip.Slots.Count - 1; i >= 0; i--)
            {
                var s = clip.Slots[i];
                if (!RL.IsSoundValid(s)) continue;
                RL.StopSound(s);
                if (i == 0) RL.UnloadSound(s);
                else RL.UnloadSoundAlias(s);
            }
        }
        _clips.Clear();
        _voices.Clear();
        unsafe
        {
            RL.DetachAudioMixedProcessor(&LimitMix);
        }
        RL.CloseAudioDevice();
    }

    /// <summary>
    /// Copies the next <paramref name="chunk"/>.Length samples of <paramref name="clip"/> from <paramref name="cursor"/>,
    /// wrapping to its start when <paramref name="loop"/> and padding with silence after its end otherwise; moves the
    /// cursor on. Returns false once a clip that does not loop has nothing left to give.
    /// </summary>
    public static bool FillChunk(ReadOnlySpan<short> clip, ref int cursor, Span<short> chunk, bool loop)
    {
        var written = 0;
        while (written < chunk.Length)
        {
            if (cursor >= clip.Length)
            {
                if (!loop || clip.Length == 0)
                {
                    chunk[written..].Clear();
                    return written > 0;
                }
                cursor = 0;
            }
            var n = Math.Min(chunk.Length - written, clip.Length - cursor);
            clip.Slice(cursor, n).CopyTo(chunk[written..]);
            cursor += n;
            written += n;
        }
        return true;
    }

    private int PlayStream(ClipSounds clip, float gain)
    {
        RL.SetAudioStreamBufferSizeDefault(STREAM_FRAMES);
        var stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        if (!RL.IsAudioStreamValid(stream)) return 0;
        var voice = new Voice(++_lastVoice, clip, -1) { Loop = true, Stream = stream };
        Feed(voice, stream);
        RL.SetAudioStreamVolume(stream, gain);
        RL.PlayAudioStream(stream);
        _voices.Add(voice);
        return voice.Id;
    }

    // Tops up whichever of the stream's two buffers has been played.
    private unsafe void Feed(Voice v, Raylib_cs.AudioStream stream)
    {
        while (!v.Ended && RL.IsAudioStreamProcessed(stream))
        {
            var cursor = v.Cursor;
            if (!FillChunk(v.Clip.Pcm, ref cursor, _chunk, v.Loop)) v.Ended = true;
            v.Cursor = cursor;
            fixed (short* data = _chunk) RL.UpdateAudioStream(stream, data, _chunk.Length);
        }
    }

    private ClipSounds? ClipOf(int handle) =>
        !_closed && handle > 0 && handle <= _clips.Count ? _clips[handle - 1] : null;

    private int FreeSlot(ClipSounds clip)
    {
        for (var i = 0; i < clip.Slots.Count; i++)
            if (clip.Owners[i] == 0 && !RL.IsSoundPlaying(clip.Slots[i])) return i;

        if (clip.Slots.Count < MAX_VOICES_PER_CLIP)
        {
            // An alias of a sound that is not valid would point at no buffer: never make one.
            if (!RL.IsSoundValid(clip.Slots[0])) return -1;
            var alias = RL.LoadSoundAlias(clip.Slots[0]);
            if (!RL.IsSoundValid(alias)) return -1;
            clip.Slots.Add(alias);
            clip.Owners.Add(0);
            return clip.Slots.Count - 1;
        }

        var oldest = -1;
        for (var i = 0; i < clip.Slots.Count; i++)
            if (oldest < 0 || clip.Owners[i] < clip.Owners[oldest]) oldest = i;
        Stop(clip.Owners[oldest]);
        return oldest;
    }

    private Voice? Find(int id)
    {
        if (id <= 0) return null;
        foreach (var v in _voices)
            if (v.Id == id) return v;
        return null;
    }

    private void Release(Voice v)
    {
        if (v.Slot >= 0) v.Clip.Owners[v.Slot] = 0;
        _voices.Remove(v);
    }

    private sealed class ClipSounds(Sound sound, short[] pcm, int sampleRate)
    {
        public readonly List<Sound> Slots = [sound];
        public readonly List<int> Owners = [0];
        public readonly short[] Pcm = pcm;
        public readonly int SampleRate = sampleRate;
    }

    private sealed class Voice(int id, ClipSounds clip, int slot)
    {
        public readonly int Id = id;
        public readonly ClipSounds Clip = clip;
        public readonly int Slot = slot;
        public bool Loop;
        public Raylib_cs.AudioStream? Stream;
        public int Cursor;
        public bool Ended;
    }
}
