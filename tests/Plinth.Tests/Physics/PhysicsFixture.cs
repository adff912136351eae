using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace PlinthTests.Physics;

/// <summary>A headless engine with one fixed step per frame, and builders for boxes and probes.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float STEP = 0.02f;
    /// <summary>The clean run: process state reset, and a warning or error the test did not expect fails it.</summary>
    protected readonly CleanRun Run = new();
    protected readonly HeadlessHost Host = new(frameSeconds: STEP);

    /// <summary>Registers a scene made by <paramref name="build"/> and loads it.</summary>
    protected void Boot(Action build)
    {
        Scene.Register("physics test", build);
        Host.Boot("physics test");
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Run.Dispose();
    }

    /// <summary>An object with a box collider and, unless <paramref name="type"/> is null, a rigid body.</summary>
    protected static SceneObject Box(string name, Vector2 position, Vector2 size, BodyType? type, bool trigger = false, string tag = "Untagged")
    {
        var o = SceneObject.Create(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(position, 0f);
        if (type is { } t) o.AddComponent<RigidBody>().BodyType = t;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    protected static Probe ProbeOn(SceneObject o) => o.GetComponent<Probe>() ?? o.AddComponent<Probe>();
}

/// <summary>Records the collision and trigger callbacks its object receives.</summary>
public sealed class Probe : Script
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly Dictionary<string, int> Stays = new();
    public Action<Probe, Collision>? OnHit;
    public Action<Probe, Collider>? OnEnter;

    public int StaysWith(string name) => Stays.GetValueOrDefault(name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Events.Add("collide " + collision.OtherObject.Name);
        OnHit?.Invoke(this, collision);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.Object.Name);
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Stays[other.Object.Name] = StaysWith(other.Object.Name) + 1;

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Object.Name);
}
