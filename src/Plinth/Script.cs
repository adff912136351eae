using Plinth.Physics;

namespace Plinth;

/// <summary>
/// A component that receives the engine's callbacks. Per-frame callbacks run only while the script is live;
/// <see cref="Awake"/> runs once when it first becomes live, <see cref="Start"/> once before its first update.
/// All callbacks run on the main thread.
/// </summary>
public abstract class Script : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    // Where the script sits in the engine's list of each callback it has (−1: not there).
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;

    /// <summary>Creation callback: once, when the script first becomes live (after its whole template or scene was built).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Once, before the first <see cref="Update"/> (during the load for scene objects).</summary>
    protected internal virtual void Start() { }

    /// <summary>Once per frame, scaled time in <see cref="Time.DeltaTime"/>.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per physics step, before the step; <see cref="Time.DeltaTime"/> is the fixed step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Once per frame, after every <see cref="Update"/>, animators and particles.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>A collision began this physics step (called after the step, never while the world is locked).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Another collider started overlapping one of this object's triggers (or this trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while another collider overlaps.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Another collider stopped overlapping (also when either side is disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
