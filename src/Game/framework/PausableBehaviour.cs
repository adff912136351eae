using Plinth.Graphics;
using Plinth.Physics;

namespace Orvik;

/// <summary>
/// A behaviour that can be frozen and thawed, alone or by pause layer: the bodies, animators and particle systems
/// of its object (and subtree) are stopped and given back their state, and the manager skips it while paused.
/// </summary>
public class PausableBehaviour : GameBehaviour
{
    /// <summary>Scene setting kept for the scene data; it has no effect.</summary>
    public bool propsToggling;

    /// <summary>The pause layer of this behaviour (an index into <see cref="PauseLayers.layers"/>).</summary>
    public int pauseLayer;

    /// <summary>Gather bodies, animators and particle systems from the whole subtree, not only this object.</summary>
    public bool affectChildren = true;

    /// <summary>Freeze the bodies found.</summary>
    public bool pausePhysics = true;

    /// <summary>Freeze the animators found.</summary>
    public bool pauseAnimators = true;

    /// <summary>Pause the particle systems found.</summary>
    public bool pauseParticleSystems = true;

    /// <summary>Scene setting kept for the scene data; it has no effect.</summary>
    public bool pauseTweens = true;

    /// <summary>True while paused.</summary>
    public bool m_paused { get; private set; }

    /// <summary>One saved-state record per body found; null until registered with the awake call.</summary>
    public List<PauseProperties>? rigidbodies { get; private set; }

    /// <summary>One saved-state record per animator found; null until registered with the awake call.</summary>
    public List<PauseProperties>? animators { get; private set; }

    /// <summary>Every particle system found; null until registered with the awake call.</summary>
    public ParticleSystem[]? particleSystems { get; private set; }

    /// <summary>Called after this behaviour was paused (also when it already was).</summary>
    public virtual void VPause() { }

    /// <summary>Called after this behaviour was resumed (also when it was not paused).</summary>
    public virtual void VResume() { }

    internal void GatherPauseTargets()
    {
        m_paused = false;
        rigidbodies = new List<PauseProperties>();
        animators = new List<PauseProperties>();
        var obj = Object;
        // Inactive children are included: a body under a hidden child must freeze too once it is shown.
        RigidBody[] bodies = affectChildren ? obj.GetComponentsInChildren<RigidBody>(true) : obj.GetComponents<RigidBody>();
        Animator[] anims = affectChildren ? obj.GetComponentsInChildren<Animator>(true) : obj.GetComponents<Animator>();
        particleSystems = affectChildren ? obj.GetComponentsInChildren<ParticleSystem>(true) : obj.GetComponents<ParticleSystem>();
        if (pausePhysics)
        {
            foreach (var body in bodies) rigidbodies.Add(RecordOn(body.Object));
        }
        if (pauseAnimators)
        {
            foreach (var animator in anims) animators.Add(RecordOn(animator.Object));
        }
    }

    internal void FreezeTargets()
    {
        if (m_paused) return;
        if (pausePhysics && rigidbodies is not null)
        {
            foreach (var record in rigidbodies)
            {
                var body = record.Object.GetComponent<RigidBody>();
                if (body is null) continue;
                record.velocity = body.Velocity;
                record.angularVelocity = body.AngularVelocity;
                record.kinematic = body.IsKinematic;
                record.bodyType = body.BodyType;
                body.IsKinematic = true;
                // A kinematic body still moves at its velocity; a frozen one must stand still.
                body.Velocity = default;
                body.AngularVelocity = 0f;
            }
        }
        if (pauseAnimators && animators is not null)
        {
            foreach (var record in animators)
            {
                var animator = record.Object.GetComponent<Animator>();
                if (animator is null) continue;
                record.animatorSpeed = animator.Speed;
                animator.Speed = 0f;
            }
        }
        if (pauseParticleSystems && particleSystems is not null)
        {
            foreach (var ps in particleSystems)
            {
                if (!ps.IsDestroyed) ps.Pause();
            }
        }
        m_paused = true;
    }

    internal void ThawTargets()
    {
        if (!m_paused) return;
        if (pausePhysics && rigidbodies is not null)
        {
            foreach (var record in rigidbodies)
            {
                var body = record.Object.GetComponent<RigidBody>();
                if (body is null) continue;
                // Type first: changing a body's type may reset its motion, so the velocities come after it.
                body.BodyType = record.kinematic ? BodyType.Kinematic
                    : record.bodyType == BodyType.Kinematic ? BodyType.Dynamic : record.bodyType;
                body.Velocity = record.velocity;
                body.AngularVelocity = record.angularVelocity;
            }
        }
        if (pauseAnimators && animators is not null)
        {
            foreach (var record in animators)
            {
                var animator = record.Object.GetComponent<Animator>();
                if (animator is not null) animator.Speed = record.animatorSpeed;
            }
        }
        if (pauseParticleSystems && particleSystems is not null)
        {
            foreach (var ps in particleSystems)
            {
                if (!ps.IsDestroyed) ps.Play();
            }
        }
        m_paused = false;
    }

    private static PauseProperties RecordOn(Plinth.SceneObject obj) =>
        obj.GetComponent<PauseProperties>() ?? obj.AddComponent<PauseProperties>();
}
