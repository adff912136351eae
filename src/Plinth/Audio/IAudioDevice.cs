namespace Plinth.Audio;

/// <summary>
/// What the audio model needs from a sound output. Gains are linear (0 = silent, 1 = as recorded). Handles
/// and voice ids are positive; 0 means "none" and every call accepts it and does nothing. A device must never
/// throw for a clip or voice it could not take: it stays silent instead. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound is really heard (false for the null device).</summary>
    bool IsAudible { get; }

    /// <summary>Uploads a clip; returns its handle, or 0 when the device cannot hold it.</summary>
    int Load(AudioClip clip);

    /// <summary>Starts a new voice of a loaded clip from its beginning; returns its id, or 0 when nothing plays.</summary>
    int Play(int clipHandle, float gain, bool loop);

    /// <summary>Changes a playing voice's gain and looping.</summary>
    void SetVoice(int voice, float gain, bool loop);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Once a frame, after the gains: restarts finished looping voices, reclaims finished ones.</summary>
    void Update();
}
