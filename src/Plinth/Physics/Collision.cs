namespace Plinth.Physics;

/// <summary>A contact reported to collision callbacks after the physics step.</summary>
public sealed class Collision
{
}
