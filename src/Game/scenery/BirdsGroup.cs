using System.Numerics;
using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>A flock crossing the sky in one of two formations: a half sine wave or a zigzag swarm.</summary>
public class BirdsGroup : EnvironmentElement
{
    /// <summary>The formation place of bird <paramref name="index"/> of <paramref name="amount"/>, in the group's local units.</summary>
    public delegate Vector3 ProcessFunction(int index, int amount);

    /// <summary>The kinds of bird a flock may be made of (set on the template).</summary>
    internal Template[] _birds = [];

    /// <summary>The formations: <see cref="Sinus"/> and <see cref="Swarm"/>.</summary>
    internal ProcessFunction[] _functions = [];

    private readonly List<Bird> _members = new();

    /// <summary>The birds of the flock, dead ones included until they are gone.</summary>
    public IReadOnlyList<Bird> Birds
    {
        get
        {
            _members.RemoveAll(static b => b.IsDestroyed);
            return _members;
        }
    }

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        _functions = [Sinus, Swarm];
    }

    /// <inheritdoc />
    public override void Generate()
    {
        foreach (var b in _members)
            if (!b.IsDestroyed) b.VDestroyBehaviour();
        _members.Clear();
        if (_functions.Length == 0 || _birds.Length == 0) return;
        var formation = _functions[Rng.Range(0, _functions.Length)];
        var v = Rng.Range(2f, 4f);
        var direction = Sign(Rng.Range(-1f, 1f));
        var n = Rng.Range(5, 15);
        var template = _birds[Rng.Range(0, _birds.Length)];
        for (var index = 0; index < n; index++)
        {
            var o = Scene.Instantiate(template, parent: Transform);
            o.Transform.LocalPosition = Vector3.Zero;
            GameManager.instance?.RegisterBehaviour(o, true, true, true);
            var bird = o.GetComponent<Bird>()!;
            o.Transform.LocalPosition = formation(index, n);
            bird.Speed = v * direction + Rng.Range(-0.2f, 0.2f);
            _members.Add(bird);
        }
    }

    /// <summary>A half sine wave 4 units high over 4π units.</summary>
    public static Vector3 Sinus(int index, int amount)
    {
        var a = MathF.PI / amount * index;
        return new Vector3(4f * a, 4f * MathF.Sin(a), 0f);
    }

    /// <summary>A diagonal zigzag of period 4, its step r drawn per bird in [0.4, 0.6].</summary>
    public static Vector3 Swarm(int index, int amount)
    {
        var r = Rng.Range(0f, 0.2f) + 0.4f;
        return new Vector3(r * index, -r * ((index + 1) % 4), 0f);
    }
}
