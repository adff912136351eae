namespace Plinth.Graphics;

/// <summary>A small CPU particle system.</summary>
public sealed class ParticleSystem : Component
{
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
    public void Stop() => IsPlaying = false;
}
