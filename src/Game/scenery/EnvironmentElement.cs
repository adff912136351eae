using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>Base of the spawned and planted scenery: an element draws its own look and motion in <see cref="Generate"/>.</summary>
public abstract class EnvironmentElement : GameBehaviour, IGeneratedElement
{
    /// <summary>Space draws the element again, in development builds.</summary>
    public override void VUpdate()
    {
        base.VUpdate();
        if (Input.GetKeyDown(Key.Space) && GameSetup.Environment == EnvironmentType.DEVELOPMENT) Generate();
    }

    /// <inheritdoc />
    public new virtual Transform Transform => base.Transform;

    /// <summary>Randomises the element's look and motion.</summary>
    public abstract void Generate();

    /// <summary>A uniform draw with a sign: +1 at or above zero, −1 below.</summary>
    protected static float Sign(float value) => value >= 0f ? 1f : -1f;
}
