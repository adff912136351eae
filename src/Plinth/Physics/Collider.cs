namespace Plinth.Physics;

/// <summary>Base of every 2D collider.</summary>
public abstract class Collider : Component
{
}
