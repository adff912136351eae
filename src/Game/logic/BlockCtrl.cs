using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameConfig;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// The scene controller of one block: owns its body and turns contacts, tilt and leaving the view into calls on the
/// block's model, and the model's events into physics, effects and sounds. Online blocks derive from it.
/// </summary>
public class BlockCtrl : GameBehaviour
{
    public const float FORCE_AT_RELEASE = 8.0f;
    public const float ANGLE_BOUND = 90.0f;
    public const float MASS_WHEN_LINKED = 25.0f;

    /// <summary>Share of the rope's horizontal speed a dropped block keeps.</summary>
    internal const float RELEASE_VELOCITY_FACTOR = 0.2f;

    /// <summary>Angular push of a dropped block per unit of the rope's angular factor, in degrees per second.</summary>
    private const float RELEASE_ANGULAR_FACTOR = 25f;

    /// <summary>What a landing keeps of the block's velocities.</summary>
    private const float LANDING_DAMPING = 0.15f;

    internal Template? _totem;
    internal float _blockHeight = 1f;
    internal BlockGenerator? _generator;
    internal Transform? _center;
    internal SceneObject? _fxDrop;
    internal SceneObject? _fxPerfect;
    internal ParticleSystem? _fxSpit;
    internal SceneObject? _fxExplosion;
    internal SceneObject? _fxSwap;
    internal bool _isTotem;
    internal AudioSource? _perfectClip;
    internal AudioSource? _joyClip;
    internal AudioSource? _blockPlacedClip;
    internal AudioSource? _blockTotemizedClip;
    internal AudioSource? _blockSwappedClip;
    internal AudioSource? _soundExplosion;
    protected RigidBody? _body;
    protected Player? _player;
    protected List<Transform> _touchingBlocks = new();
    protected Block? _block;
    protected bool _isAttached;
    protected Transform? _targetBlock;
    protected TowerCtrl? _towerCtrl;
    protected int _generationSeed;
    protected bool _hasWarned;
    protected float _frustumHeight;
    internal float _blockWidth;
    protected SpawnPoint? _spawnPoint;
    private Block? _indexed;
    protected float _stillSeconds;

    /// <summary>The contact point of the landing (z = 0).</summary>
    public Vector3 FirstContactPoint { get; set; }

    /// <summary>The owner whose colours the facade shows; setting it redraws the facade (when the block has a generator).</summary>
    public Player? Player
    {
        get => _player;
        set
        {
            _player = value;
            if (_generator != null && value != null)
                _generationSeed = _generator.Generate(value, _block?.Tower.Theme ?? "", -1);
        }
    }

    /// <summary>The seed the generator drew the current facade with.</summary>
    public int GenerationSeed => _generationSeed;

    /// <summary>Height of the block, in world units.</summary>
    public float BlockHeight => _blockHeight;

    /// <summary>Width of the block's sprite, in world units.</summary>
    public float BlockWidth => _blockWidth;

    /// <summary>The block's centre point.</summary>
    public Transform? Center => _center;

    /// <summary>Whether this is a totem block.</summary>
    public bool IsTotem => _isTotem;

    /// <summary>The block's body.</summary>
    public RigidBody? Body => _body;

    /// <summary>The attached model block.</summary>
    public Block? Model => _block;

    /// <summary>The block or base this block is meant to land on.</summary>
    public Transform? TargetBlock => _targetBlock;

    /// <summary>
    /// The block controller in the scene that answers for <paramref name="model"/>, or none. A block replaced by its
    /// totem still compares equal until it is removed, so the live controller (still attached to the model) comes
    /// first; a controller that let the model go is returned only when there is no live one (an exploding block).
    /// </summary>
    public static BlockCtrl? GetCtrlOf(Block? model)
    {
        if (model == null || !s_byModel.TryGetValue(model, out var ctrls)) return null;
        BlockCtrl? released = null;
        foreach (var ctrl in ctrls)
        {
            if (ctrl.IsDestroyed || !ctrl.CompareModels(model)) continue;
            if (ctrl._isAttached) return ctrl;
            released ??= ctrl;
        }
        return released;
    }

    // Every controller that was given a model and is not destroyed yet, by model, in the order they were given it (a
    // lookup is a drop's, a landing's and a spawn's: a scan of the scene for each made a tall round quadratic).
    private static readonly Dictionary<Block, List<BlockCtrl>> s_byModel = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets every controller of the models (the scene they lived in is gone).</summary>
    internal static void ResetLookup() => s_byModel.Clear();

    /// <summary>Makes this controller findable by <see cref="GetCtrlOf"/> for <paramref name="block"/> (every attach does).</summary>
    protected void Index(Block block)
    {
        if (ReferenceEquals(_indexed, block)) return;
        Unindex();
        if (!s_byModel.TryGetValue(block, out var ctrls)) s_byModel[block] = ctrls = new List<BlockCtrl>(2);
        ctrls.Add(this);
        _indexed = block;
    }

    private void Unindex()
    {
        if (_indexed == null) return;
        if (s_byModel.TryGetValue(_indexed, out var ctrls))
        {
            ctrls.Remove(this);
            if (ctrls.Count == 0) s_byModel.Remove(_indexed);
        }
        _indexed = null;
    }


    public override void VAwake()
    {
        base.VAwake();
        _body = Object.GetComponent<RigidBody>();
        _touchingBlocks = new List<Transform>();
        if (_body != null) _body.BodyType = BodyType.Kinematic;
        if (Camera.Main is { } camera)
            _frustumHeight = MathF.Abs(camera.Transform.Position.Z - Transform.Position.Z)
                * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.DEG_TO_RAD);
        if (Object.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
            _blockWidth = sprite.Rect.W / sprite.PixelsPerUnit;
    }

    public override void VUpdate()
    {
        base.VUpdate();
        DrawLines();
        if (_spawnPoint != null)
        {
            Transform.Position = _spawnPoint.Transform.Position;
            Transform.Rotation = _spawnPoint.Transform.Rotation;
        }
        CheckState();
    }

    protected override void OnDestroy()
    {
        GameManager.instance?.UnregisterBehaviour(Object, true);
        ReleaseModel();
        Unindex();
        base.OnDestroy();
    }

    /// <summary>Follows <paramref name="block"/>: subscribes to its events, finds its target's controller, draws its owner's facade.</summary>
    public virtual void AttachModel(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        ReleaseModel();
        _block = block;
        _isAttached = true;
        Index(block);
        block.SetMeta(_blockHeight);
        block.Placed += OnBlockPlacedHandler;
        block.OwnerChanged += OnBlockOwnerChangedHandler;
        block.Destroyed += OnBlockDestroyedHandler;
        block.Totemized += OnBlockTotemizedHandler;
        block.Released += OnBlockReleasedHandler;
        block.Locked += OnBlockLockedHandler;
        block.Collapsed += OnBlockCollapsedHandler;
        if (block.IsTotem) _blockTotemizedClip?.Play();
        if (block.Target != null && GetCtrlOf(block.Target) is { } target) _targetBlock = target.Transform;
        if (block.State == BlockState.Linked) Land();
        Player = block.Player;
    }

    /// <summary>Hangs the block on <paramref name="spawnPoint"/> of <paramref name="towerCtrl"/>.</summary>
    public virtual void SetSpawnPoint(SpawnPoint? spawnPoint, TowerCtrl? towerCtrl)
    {
        _spawnPoint = spawnPoint;
        _towerCtrl = towerCtrl;
    }

    /// <summary>Whether <paramref name="model"/> is the attached block.</summary>
    public virtual bool CompareModels(Block model) => _block != null && ReferenceEquals(_block, model);

    /// <summary>Fixes the block in place; the top block of the batch (<paramref name="scaffold"/>) is first seated upright on its target.</summary>
    public virtual void Lock(bool scaffold)
    {
        if (scaffold)
        {
            Transform.Rotation = Quaternion.Identity;
            if (_targetBlock != null && _targetBlock.Object.GetComponent<BlockCtrl>() is { } target)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, _targetBlock.Position.Y + target._blockHeight * 0.5f + _blockHeight * 0.5f, p.Z);
                if (_generator != null && _touchingBlocks.Count > 0)
                    _generator.Scaffold(Transform.Position.X - _touchingBlocks[0].Position.X);
            }
            if (_body != null)
            {
                _body.Position = new Vector2(Transform.Position.X, Transform.Position.Y);
                _body.Rotation = 0f;
            }
        }
        SetBodyType(BodyType.Static);
    }

    /// <summary>The block falls with its tower, locked or not: debris from now on, nothing is built on it again.</summary>
    public virtual void Collapse()
    {
        SetBodyType(BodyType.Dynamic);
        if (_body != null) _body.IsDebris = true;
    }

    /// <summary>Drops the block from the rope with the rope's momentum.</summary>
    public virtual void Release()
    {
        if (_spawnPoint == null) return;
        if (_body != null)
        {
            _body.Velocity = new Vector2(_spawnPoint.Velocity.X * RELEASE_VELOCITY_FACTOR, -FORCE_AT_RELEASE);
            _body.AngularVelocity = _spawnPoint.AngularVelocity * RELEASE_ANGULAR_FACTOR;
            SetBodyType(BodyType.Dynamic);
        }
        _spawnPoint = null;
    }

    /// <summary>Removes the block after <paramref name="delay"/> seconds; its explosion and sound show at once and outlive it.</summary>
    public virtual void Explode(float delay = 0)
    {
        DisablePhysics();
        ReleaseModel();
        void Remove()
        {
            if (Object.IsDestroyed) return;
            _generator?.Clear();
            Transform.SetParent(null, true);
            VDestroyBehaviour();
        }
        if (TimerUtil.instance is { } timers) timers.CreateDelay(delay, Remove);
        else Remove();
        if (_fxExplosion != null && !_fxExplosion.IsDestroyed)
        {
            _fxExplosion.SetActive(true);
            _fxExplosion.Transform.SetParent(null, true);
            Scene.Destroy(_fxExplosion, 5f);
        }
        if (_soundExplosion != null && !_soundExplosion.IsDestroyed && _soundExplosion.Object != Object)
        {
            _soundExplosion.Object.Transform.SetParent(null, true);
            VoiceLimit.TryPlayExplosion(_soundExplosion);
            Scene.Destroy(_soundExplosion.Object, 5f);
        }
    }

    /// <summary>Replaces this block by its totem.</summary>
    public virtual void Totemize()
    {
        if (_totem == null) return;
        var totem = Scene.Instantiate(_totem, Transform.Position, Quaternion.Identity);
        if (totem.GetComponent<BlockCtrl>() is { } ctrl) PrepareTotem(ctrl);
        else Scene.Destroy(totem);
    }

    /// <summary>Hands the model and the physical state of this block to <paramref name="totem"/>, then removes this block.</summary>
    public virtual void PrepareTotem(BlockCtrl totem)
    {
        ArgumentNullException.ThrowIfNull(totem);
        GameManager.instance?.RegisterBehaviour(totem.Object, true, true, true);
        totem.Transform.SetParent(Transform.Parent, true);
        totem.SetSpawnPoint(_spawnPoint, _towerCtrl);
        if (_body != null && totem._body != null)
        {
            totem._body.BodyType = _body.BodyType;
            totem._body.Mass = _body.Mass;
            totem._body.AngularVelocity = _body.AngularVelocity;
            totem._body.Velocity = _body.Velocity;
        }
        totem.Transform.Position = Transform.Position;
        totem.Transform.Rotation = Transform.Rotation;
        if (_block != null) totem.AttachModel(_block);
        Explode(0);
    }

    /// <summary>Disables every collider of the block.</summary>
    public virtual void DisablePhysics()
    {
        foreach (var collider in Object.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
    }

    /// <summary>Shows one of the block's effects.</summary>
    public virtual void PlayFx(BlockFx fx)
    {
        var target = fx switch
        {
            BlockFx.SpitMalus => _fxSpit?.Object,
            BlockFx.Swap => _fxSwap,
            BlockFx.Perfect => _fxPerfect,
            _ => _fxDrop,
        };
        if (target != null && !target.IsDestroyed) target.SetActive(true);
    }

    /// <summary>Per-frame checks: tipped over, fallen past the target, leaving the bottom of the view.</summary>
    public virtual void CheckState()
    {
        // A destroyed block has lost its colliders and falls through the stack until it is removed: it reports nothing more.
        if (_block == null || _block.State is BlockState.Collapsed or BlockState.LinkLost or BlockState.Destroyed) return;
        if (_block.State == BlockState.Linked)
        {
            var angle = Transform.EulerAngles.Z;
            if (angle > ANGLE_BOUND && angle < 360f - ANGLE_BOUND) LoseLink();
        }
        if (_targetBlock != null && !_targetBlock.IsDestroyed
            && _block.State is not (BlockState.Hanging or BlockState.LinkLost)
            && Transform.Position.Y < _targetBlock.Position.Y)
            LoseLink();
        CheckSettled();
        if (Camera.Main is not { } camera) return;
        var d = camera.Transform.Position.Y - Transform.Position.Y;
        var h = _frustumHeight + _blockHeight * 0.5f;
        if (!_hasWarned && d > h - Tuning.BLOCK_WARN_MARGIN)
        {
            _hasWarned = true;
            _block.Warn();
        }
        if (_block.IsVisible && d > h + Tuning.BLOCK_HIDE_MARGIN) _block.ChangeVisibility(false);
    }

    /// <summary>
    /// A dropped block that settles without having touched its target is judged where it lies, since nothing else would
    /// judge it and the turn would wait for its landing for good. With its bottom below its target's middle (beside the
    /// first block on the base, or on a lower block level with its target) it can no longer come down onto its target:
    /// it missed, as a block that falls past its target does. Resting higher, on another block of its own tower, it
    /// landed on the stack there: it links to that block. Held up by anything else, it may still fall onto its target,
    /// and it waits.
    /// </summary>
    private void CheckSettled()
    {
        if (_block is not { State: BlockState.Released } || _body == null || _spawnPoint != null
            || _targetBlock == null || _targetBlock.IsDestroyed || !IsStill(_body))
        {
            _stillSeconds = 0f;
            return;
        }
        _stillSeconds += Time.DeltaTime;
        if (_stillSeconds < Tuning.SETTLED_BLOCK_SECONDS) return;
        var bottom = Transform.Position.Y - _blockHeight * 0.5f;
        if (bottom < _targetBlock.Position.Y)
        {
            LoseLink();
            return;
        }
        if (SupportOnOwnTower(bottom) is not { } support) return;
        _targetBlock = support;
        Link(_center?.Position ?? Transform.Position);
    }

    private static bool IsStill(RigidBody body) =>
        body.IsSleeping || (body.Velocity.Length() < Tuning.BLOCK_REST_SPEED && MathF.Abs(body.AngularVelocity) < Tuning.BLOCK_REST_TURN);

    /// <summary>The top of a block (its centre and half its height), or of the base (its own point).</summary>
    private static float TopOf(Transform t) => t.Position.Y + (t.Object.GetComponent<BlockCtrl>()?._blockHeight ?? 0f) * 0.5f;

    /// <summary>What this block rests on among the blocks and base of its own tower it touched: the one whose top is nearest its bottom.</summary>
    private Transform? SupportOnOwnTower(float bottom)
    {
        Transform? support = null;
        foreach (var t in _touchingBlocks)
        {
            if (t.IsDestroyed || !IsOnOwnTower(t)) continue;
            if (support == null || MathF.Abs(TopOf(t) - bottom) < MathF.Abs(TopOf(support) - bottom)) support = t;
        }
        return support;
    }

    private bool IsOnOwnTower(Transform t)
    {
        if (_towerCtrl == null) return false;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == _towerCtrl.Transform) return true;
        return false;
    }

    /// <summary>A debugging hook.</summary>
    public virtual void DrawLines() { }

    /// <summary>Stops following the model; the reference stays.</summary>
    public virtual void ReleaseModel()
    {
        if (_block == null) return;
        _isAttached = false;
        _block.SetMeta(_blockHeight);
        _block.Placed -= OnBlockPlacedHandler;
        _block.OwnerChanged -= OnBlockOwnerChangedHandler;
        _block.Destroyed -= OnBlockDestroyedHandler;
        _block.Totemized -= OnBlockTotemizedHandler;
        _block.Released -= OnBlockReleasedHandler;
        _block.Locked -= OnBlockLockedHandler;
        _block.Collapsed -= OnBlockCollapsedHandler;
    }

    /// <summary>Tells the model the block lost its support.</summary>
    public virtual void LoseLink() => _block?.LoseLink();

    /// <summary>Tells the model the block is destroyed.</summary>
    public virtual void Destroy() => _block?.Destroy();

    /// <summary>
    /// Measures the landing at <paramref name="contactPoint"/>: the contact point moved sideways by its whole distance to the
    /// block's centre (so a block landing on a corner counts as far off as it will be once settled), against the target's x.
    /// </summary>
    public virtual void Link(Vector3 contactPoint)
    {
        FirstContactPoint = contactPoint;
        var center = _center?.Position ?? Transform.Position;
        var v = center - contactPoint;
        var m = v.Length();
        var s = v.X >= 0 ? 1f : -1f;
        var projected = new Vector3(contactPoint.X + m * s, contactPoint.Y, contactPoint.Z);
        var distance = _targetBlock != null ? MathF.Abs(_targetBlock.Position.X - projected.X) : 0f;
        Land();
        _block?.Link(distance);
    }

    /// <summary>A landed block is heavy and nearly still, so it does not knock the stack over.</summary>
    public virtual void Land()
    {
        if (_body == null) return;
        _body.Mass = MASS_WHEN_LINKED;
        _body.AngularVelocity *= LANDING_DAMPING;
        _body.Velocity *= LANDING_DAMPING;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherObject;
        if (_block == null || other == null) return;
        if (_block.State == BlockState.Collapsed && IsBase(other))
        {
            Destroy();
            return;
        }
        if (_block.State == BlockState.LinkLost && IsBase(other))
        {
            Destroy();
            return;
        }
        if (IsBase(other) || IsBlock(other))
        {
            _touchingBlocks.Add(other.Transform);
            if (_block.State != BlockState.Released) return;
            if (_targetBlock != null && _targetBlock.Object != other) return;
            _targetBlock ??= other.Transform;
            var point = collision.ContactCount > 0 ? collision.GetContactPoint(0) : new Vector2(Transform.Position.X, Transform.Position.Y);
            Link(new Vector3(point.X, point.Y, 0f));
        }
        else if (IsGround(other))
        {
            LoseLink();
            Destroy();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_block == null || _targetBlock == null || other == null) return;
        if (other.Object == _targetBlock.Object && _block.State == BlockState.Linked) LoseLink();
    }

    public virtual bool IsGround(SceneObject o) => o.Tag == Tags.GROUND;

    public virtual bool IsBase(SceneObject o) => o.Tag == Tags.BASE;

    public virtual bool IsBlock(SceneObject o) => o.Tag == Tags.BLOCK;

    protected virtual void OnBlockOwnerChangedHandler(object? sender, BlockOwnerChangedEventArgs e)
    {
        Player = e.NewOwner;
        PlayFx(BlockFx.Swap);
        _blockSwappedClip?.Play();
    }

    protected virtual void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs e) => Explode(0);

    protected virtual void OnBlockTotemizedHandler(object? sender, EventArgs e) => Totemize();

    protected virtual void OnBlockReleasedHandler(object? sender, EventArgs e) => Release();

    protected virtual void OnBlockPlacedHandler(object? sender, BlockPlacedEventArgs e)
    {
        PlayFx(e.IsPerfect ? BlockFx.Perfect : BlockFx.Good);
        if (!e.IsPerfect)
        {
            _blockPlacedClip?.Play();
            return;
        }
        _joyClip?.Play();
        _perfectClip?.Play();
        var towers = Scene.FindObjectsOfType<TowerCtrl>();
        if (towers.Length < 2) return;
        var other = Array.Find(towers, t => t != _towerCtrl);
        if (other == null || _fxSpit == null) return;
        _fxSpit.Object.SetActive(true);
        var s = other.Transform.Position.X - Transform.Position.X >= 0 ? 1f : -1f;
        var force = _fxSpit.ForceOverLifetimeX;
        _fxSpit.ForceOverLifetimeX = new MinMax(s * MathF.Abs(force.Min), s * MathF.Abs(force.Max));
    }

    protected virtual void OnBlockLockedHandler(object? sender, BlockLockedEventArgs e) => Lock(e.IsLast);

    protected virtual void OnBlockCollapsedHandler(object? sender, EventArgs e) => Collapse();

    /// <summary>Draws the facade with a given seed, colour and theme (what another screen drew); the seed becomes <see cref="GenerationSeed"/>.</summary>
    public void Generate(int seed, Color color, string themeKey)
    {
        if (_generator == null) return;
        _generator.Generate(seed, themeKey, color);
        _generationSeed = seed;
    }

    /// <summary>Changes the body type and keeps the block's mass (a type change resets it).</summary>
    private void SetBodyType(BodyType type)
    {
        if (_body == null) return;
        var mass = _body.Mass;
        _body.BodyType = type;
        _body.Mass = mass;
    }
}
