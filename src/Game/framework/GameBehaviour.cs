using Plinth;

namespace Orvik;

/// <summary>
/// Base of every scene controller, view and service: the manager of the scene calls its virtual lifecycle
/// (<see cref="VAwake"/>, <see cref="VStart"/>, <see cref="VUpdate"/>, <see cref="VLateUpdate"/>, <see cref="VFixedUpdate"/>)
/// once it is registered. Main thread only.
/// The engine's own per-frame, per-step and late callbacks are sealed here: they do nothing, and the manager calls the
/// V-methods instead, skipping a paused behaviour. A behaviour therefore cannot run while paused by overriding the
/// engine callback by mistake; a script that must run whatever the pause layers say is a plain <see cref="Script"/>.
/// </summary>
public class GameBehaviour : Script
{
    /// <summary>Called once, when the behaviour is registered; gathers references.</summary>
    public virtual void VAwake() => VGetReferences();

    /// <summary>Called when the scene starts, or at registration for behaviours made later.</summary>
    public virtual void VStart() { }

    /// <summary>Once per frame, unless paused.</summary>
    public virtual void VUpdate() { }

    /// <summary>Once per frame after every <see cref="VUpdate"/>, unless paused.</summary>
    public virtual void VLateUpdate() { }

    /// <summary>Once per physics step, unless paused.</summary>
    public virtual void VFixedUpdate() { }

    /// <summary>Sealed: the manager calls <see cref="VUpdate"/>.</summary>
    protected sealed override void Update() { }

    /// <summary>Sealed: the manager calls <see cref="VFixedUpdate"/>.</summary>
    protected sealed override void FixedUpdate() { }

    /// <summary>Sealed: the manager calls <see cref="VLateUpdate"/>.</summary>
    protected sealed override void LateUpdate() { }

    /// <summary>A hook the frame loop never calls.</summary>
    public virtual void VSleep() { }

    /// <summary>Unregisters this behaviour's whole object, children included, then destroys the object.</summary>
    public virtual void VDestroyBehaviour()
    {
        GameManager.instance?.UnregisterBehaviour(Object, true);
        Scene.Destroy(Object);
    }

    /// <summary>Where a behaviour looks up the other components it needs.</summary>
    public virtual void VGetReferences() { }
}
