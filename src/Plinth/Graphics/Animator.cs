namespace Plinth.Graphics;

/// <summary>Plays code-authored clips through a small state machine.</summary>
public sealed class Animator : Component
{
    public float Speed { get; set; } = 1f;
}
