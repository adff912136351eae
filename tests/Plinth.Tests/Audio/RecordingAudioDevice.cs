/*
 * Hands out clip and voice numbers from 1, keeps the latest gain and loop flag per voice, and logs
 * loads, plays and stops in order. Update does nothing, so a voice whose clip has run out stays in
 * Playing until the audio model calls Stop.
 */
using Plinth.Audio;

namespace PlinthTests.Audio;

/// <summary>A device that remembers what the audio model asked of it.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly Dictionary<int, (float Gain, bool Loop)> Playing = new();
    public readonly List<string> Calls = new();
    public bool ThrowOnPlay;
    public bool Disposed;
    private int _clips, _voices;

    public bool IsAudible => true;

    public int Load(AudioClip clip)
    {
        Calls.Add("load " + clip.Name);
        return ++_clips;
    }

    public int Play(int clipHandle, float gain, bool loop)
    {
        // Throws before a number is taken, so a failed play leaves no trace.
        if (ThrowOnPlay) throw new InvalidOperationException("device lost");
        Playing[++_voices] = (gain, loop);
        Calls.Add("play " + _voices);
        return _voices;
    }

    public void SetVoice(int voice, float gain, bool loop) => Playing[voice] = (gain, loop);

    public void Stop(int voice)
    {
        Playing.Remove(voice);
        Calls.Add("stop " + voice);
    }

    public void Update() { }

    public void Dispose() => Disposed = true;
}
