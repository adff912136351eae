namespace Plinth.Audio;

/// <summary>Pushes mixer gains to the audio device once a frame. Main thread only.</summary>
internal static class AudioSystem
{
    internal static void Update() { }
}
