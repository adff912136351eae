namespace Plinth.Audio;

/// <summary>A device that hears nothing: used headless and when no sound output exists. Main thread only.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int _lastClip;
    private int _lastVoice;

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public int Load(AudioClip clip) => ++_lastClip;

    /// <inheritdoc/>
    public int Play(int clipHandle, float gain, bool loop) => clipHandle > 0 ? ++_lastVoice : 0;

    /// <inheritdoc/>
    public void SetVoice(int voice, float gain, bool loop) { }

    /// <inheritdoc/>
    public void Stop(int voice) { }

    /// <inheritdoc/>
    public void Update() { }

    /// <inheritdoc/>
    public void Dispose() { }
}
