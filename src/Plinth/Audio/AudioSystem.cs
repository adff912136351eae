using Plinth.Graphics;

namespace Plinth.Audio;

/// <summary>
/// Connects the audio model to the sound output: starts and stops voices, and once a frame advances the
/// playing sources by unscaled time and pushes their gains to the device. Main thread only.
/// </summary>
public static class AudioSystem
{
    private static readonly LiveList<AudioSource> s_playing = new();
    private static readonly Dictionary<AudioClip, int> s_loaded = new(ReferenceEqualityComparer.Instance);
    private static IAudioDevice s_device = new NullAudioDevice();

    /// <summary>
    /// The sound output; a <see cref="NullAudioDevice"/> until the host sets one. Setting another device
    /// stops every voice of the old one and disposes it; sources playing then go on silently until played again.
    /// </summary>
    public static IAudioDevice Device
    {
        get => s_device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, s_device)) return;
            var old = s_device;
            s_playing.ForEach(old, static (s, d) =>
            {
                d.Stop(s.Voice);
                s.Voice = 0;
            });
            s_loaded.Clear();
            s_device = value;
            try
            {
                old.Dispose();
            }
            catch (Exception e)
            {
                Log.Warning($"The previous audio device did not close cleanly: {e.Message}");
            }
        }
    }

    /// <summary>Number of sources playing now.</summary>
    public static int PlayingCount => s_playing.Count;

    internal static int StartVoice(AudioSource source, AudioClip clip, float gain, bool loop)
    {
        s_playing.Add(source);
        var voice = 0;
        Guard(s_device, d =>
        {
            if (!s_loaded.TryGetValue(clip, out var handle))
            {
                handle = d.Load(clip);
                s_loaded[clip] = handle;
            }
            voice = d.Play(handle, gain, loop);
        });
        return voice;
    }

    internal static void UpdateVoice(AudioSource source, float gain, bool loop)
    {
        if (source.Voice != 0) Guard((source.Voice, gain, loop), static a => s_device.SetVoice(a.Voice, a.gain, a.loop));
    }

    internal static void StopVoice(AudioSource source)
    {
        s_playing.Remove(source);
        if (source.Voice != 0) Guard(source.Voice, static v => s_device.Stop(v));
    }

    /// <summary>Once a frame, after the late callbacks.</summary>
    internal static void Update()
    {
        s_playing.ForEach(Time.UnscaledDeltaTime, static (s, dt) => s.Tick(dt));
        Guard(s_device, static d => d.Update());
    }

    /// <summary>Stops everything and puts the mixer and listener back to their defaults (engine shutdown).</summary>
    internal static void Reset()
    {
        s_playing.ForEach(0, static (s, _) => s.Stop());
        s_playing.Clear();
        AudioMixer.Reset();
        AudioListener.Reset();
    }

    // A failing sound output must never take the game down: report it once and go on silent.
    private static void Guard<T>(T arg, Action<T> call)
    {
        try
        {
            call(arg);
        }
        catch (Exception e) when (s_device is not NullAudioDevice)
        {
            Log.Error($"The audio device failed and sound is off from now on: {e.Message}");
            var failed = s_device;
            s_device = new NullAudioDevice();
            s_loaded.Clear();
            s_playing.ForEach(0, static (s, _) => s.Voice = 0);
            try
            {
                failed.Dispose();
            }
            catch (Exception)
            {
                // Already reported; a device that cannot close is simply dropped.
            }
        }
    }
}
