using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// A nib: a tiny inhabitant on a balcony, in a window, on a roof or on the ground, passing its time in random
/// activities. The wind throws it off with a yell; a block that is not resting in the tower crushes it; it dies
/// on the ground after a fall, or when the camera has climbed 20 units above it. Main thread only.
/// </summary>
public class Guy : BlockElement
{
    /// <summary>Walking bounds of a nib not standing on a block, either side of its place, world units.</summary>
    public const float STANDALONE_BOUND = 8f;

    /// <summary>The animator's pose parameter (integer).</summary>
    public const string STATE = "State";

    /// <summary>The animator's walking pace parameter (float).</summary>
    public const string SPEED_X = "Speed x";

    /// <summary>The animator's falling parameter (float).</summary>
    public const string SPEED_Y = "Speed y";

    /// <summary>The pose of a dead nib.</summary>
    public const int STATE_DEAD = 1;

    /// <summary>Seconds the death pose shows before the nib is removed.</summary>
    public const float REMOVE_AFTER = 1f;

    /// <summary>How far below the camera a nib may be left before it dies, world units.</summary>
    public const float CAMERA_REACH = 20f;

    /// <summary>The nib's normal drawing material (set on the template).</summary>
    internal Material _defaultMaterial = Material.Default;

    /// <summary>A nib not standing on a block (set on the template): bounds ±8, any block touching it kills it.</summary>
    internal bool _standalone;

    /// <summary>The clothes, tinted with the nib's colour (set on the template).</summary>
    internal SpriteRenderer[] _spritesWithColor = [];

    /// <summary>Sparks in the nib's colour (set on the template).</summary>
    internal ParticleSystem? _particles;

    /// <summary>When false the nib has no contact detection and ignores wind (set on the template).</summary>
    internal bool _canDie = true;

    /// <summary>Played shortly after a fall starts (set on the template).</summary>
    internal AudioSource? _yell;

    /// <summary>Not used (set on the template).</summary>
    internal AudioSource? _rage;

    private SpriteRenderer[] _allSprites = [];
    private IGuyState? _state;
    private IGuyState[] _states = [];
    private Animator? _animator;
    private Material _material = Material.Default;
    private Transform? _cam;
    private bool _awake;

    /// <summary>True from <see cref="Generate"/> until death.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>Left walking bound, in the parent's local units.</summary>
    public float BoundLeft { get; set; }

    /// <summary>Right walking bound, in the parent's local units.</summary>
    public float BoundRight { get; set; }

    /// <summary>The current activity; none before <see cref="Generate"/>.</summary>
    public IGuyState? State => _state;

    /// <summary>The seven activities, in their table order (empty before <see cref="Generate"/>).</summary>
    internal IReadOnlyList<IGuyState> States => _states;

    /// <summary>Leaves the current activity for <paramref name="state"/> (tools and checks).</summary>
    internal void Switch(IGuyState state)
    {
        _state?.Exit();
        _state = state;
        _state.Enter();
    }

    /// <summary>The material applied to every part of the nib.</summary>
    public Material Material
    {
        get => _material;
        set
        {
            foreach (var r in _allSprites) r.Material = value;
            _material = value;
        }
    }

    /// <summary>Adds a drawing-order offset (see <see cref="GuyPosition"/>) to every part of the nib; offsets add up.</summary>
    public int Position
    {
        set
        {
            Wake();
            foreach (var r in _allSprites) r.SortingOrder += value;
        }
    }

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        Wake();
    }

    /// <summary>What waking sets up, once: the collider, every sprite, the camera, a free-standing nib's bounds.</summary>
    private void Wake()
    {
        if (_awake) return;
        _awake = true;
        _animator = Object.GetComponent<Animator>();
        if (!_canDie && Object.GetComponent<CircleCollider>() is { } c) c.Enabled = false;
        _allSprites = Object.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _material = _defaultMaterial;
        _cam = Camera.Main?.Transform;
        if (_standalone)
        {
            BoundLeft = -STANDALONE_BOUND;
            BoundRight = STANDALONE_BOUND;
        }
    }

    /// <summary>Brings the nib to life in a random activity.</summary>
    public override void Generate()
    {
        Wake();
        IsAlive = true;
        _states =
        [
            new GuyWalking(Transform, _animator, BoundLeft, BoundRight),
            new GuySmoking(Transform, _animator),
            new GuyLooking(Transform, _animator),
            new GuyReading(Transform, _animator),
            new GuyRaging(Transform, _animator, _rage),
            new GuyShy(Transform, _animator),
            new GuyIdle(Transform, _animator),
        ];
        foreach (var s in _states) s.ActionEnded += OnStateActionEnded;
        SetColor(Color);
        _state = _states[Rng.Range(0, _states.Length)];
        _state.Enter();
    }

    /// <summary>Tints the clothes and the sparks.</summary>
    public void SetColor(Color color)
    {
        foreach (var r in _spritesWithColor) r.Color = color;
        if (_particles != null) _particles.StartColor = color;
    }

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        _state?.Update();
        if (_cam != null && !Object.IsDestroyed && _cam.Position.Y - Transform.Position.Y >= CAMERA_REACH) Die();
    }

    /// <summary>Knocks the nib off: +1 throws it to the right, −1 to the left.</summary>
    public void Fall(float direction)
    {
        if (!_canDie) return;
        if (Object.GetComponent<RigidBody>() is { } body)
        {
            body.BodyType = BodyType.Dynamic;
            body.AddForce(new Vector2(Rng.Range(230f, 300f) * direction, Rng.Range(250f, 350f)));
        }

        _state?.Exit();
        Position = GuyPosition.InFront;
        if (!ReferenceEquals(_material, _defaultMaterial)) Material = _defaultMaterial;
        _state = new GuyFalling(Transform, _animator);
        _state.Enter();
        var wait = Rng.Range(0f, 0.75f);
        if (_yell != null)
        {
            var yell = _yell;
            if (TimerUtil.instance is { } timers) timers.CreateDelay(wait, () => { if (!yell.IsDestroyed) yell.Play(); });
            else yell.Play();
        }
    }

    /// <summary>Kills the nib: the death pose shows for a second, then the nib is gone.</summary>
    public void Die()
    {
        if (!IsAlive) return;
        if (Object.GetComponent<CircleCollider>() is { } c) c.Enabled = false;
        if (Object.GetComponent<RigidBody>() is { } body) body.BodyType = BodyType.Kinematic;
        _animator?.SetInteger(STATE, STATE_DEAD);
        IsAlive = false;
        foreach (var s in _states) s.ActionEnded -= OnStateActionEnded;
        Scene.Destroy(Object, REMOVE_AFTER);
    }

    private void OnStateActionEnded(object? sender, EventArgs e)
    {
        if (!IsAlive) return;
        _state?.Exit();
        _state = _states[Rng.Range(0, _states.Length)];
        _state.Enter();
    }

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != Tags.WIND || _state is GuyFalling) return;
        var magnitude = other.Object.GetComponent<AreaEffector>()?.ForceMagnitude ?? 0f;
        Fall(magnitude >= 0f ? 1f : -1f);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var parent = Transform.Parent;
        var free = parent?.Parent == null;
        var ownBlock = free ? null : parent!.Parent!.Object.GetComponentInParent<BlockCtrl>();
        var tag = other.Object.Tag;
        if (_state is GuyFalling && tag == Tags.GROUND)
        {
            Die();
            return;
        }

        if (free) return;
        if (ownBlock != null && ReferenceEquals(other.Transform, ownBlock.Transform)) return;
        if (tag != Tags.BLOCK) return;
        if (_standalone)
        {
            Die();
            return;
        }

        // A block locked into the tower rests there as a linked one does: a landing on a locked stack spares the nibs.
        var block = other.Object.GetComponentInParent<BlockCtrl>()?.Model;
        if (block == null || block.State is not (BlockState.Linked or BlockState.Locked))
        {
            Die();
            return;
        }

        if (_state is GuyWalking walk) walk.Direction = -walk.Direction;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _state?.Exit();
        GameManager.instance?.UnregisterBehaviour(Object, true);
        base.OnDestroy();
    }
}
