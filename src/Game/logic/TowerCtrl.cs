using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameConfig;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// The scene controller of one tower: the crane's swinging rope and its spawn point, a block controller for every block
/// the tower makes, the stack's height, the levels of the mode, the wind zones and the height flag. The computer tower and
/// the online towers derive from it.
/// </summary>
public partial class TowerCtrl : GameBehaviour
{
    /// <summary>Horizontal speed given to the spawn point after a rope rewind, in world units per second.</summary>
    public const float DEFAULT_OFFSET_ROPE_X_VELOCITY = 13f;

    /// <summary>The rope's state name in its animator.</summary>
    public const string ROPE_STATE = "Rope";

    internal string[] _themes = ["default"];
    internal AreaEffector? _windLeft;
    internal AreaEffector? _windRight;
    internal Template? _blockLevel1;
    internal Template? _blockLevel2;
    internal Template? _blockLevel3;
    internal Template? _blockLevel4;
    internal Template? _blockLevel5;
    internal Template? _blockLevel6;
    internal AudioSource? _windSource;
    internal AudioSource? _hammerSource;
    internal AudioSource? _lockedSource;
    internal SpawnPoint? _spawnPoint;
    internal Transform? _stackTransform;
    internal Transform? _rope;
    protected Template? _blockToSpawn;
    protected float _ropeOffset;
    protected float _ropeTarget;
    protected Block? _currentBlock;
    protected Tower? _tower;
    internal Transform? _heightFlag;
    internal WorldText? _towerHeightDisplay;
    internal Animator? _ropeAnimator;

    /// <summary>The height the flag moves to, in world units.</summary>
    public float FlagHeight { get; set; }

    /// <summary>World position of the spawn point (the rope's end).</summary>
    public Vector3 SpawnPoint
    {
        get => _spawnPoint?.Transform.Position ?? Vector3.Zero;
        set
        {
            if (_spawnPoint != null) _spawnPoint.Transform.Position = value;
        }
    }

    /// <summary>Speed of the rope's swing (1 while a block hangs, 0.75 while one falls).</summary>
    public float BlockSpeed
    {
        get => _ropeAnimator?.Speed ?? 0f;
        set
        {
            if (_ropeAnimator != null) _ropeAnimator.Speed = value;
        }
    }

    /// <summary>The attached model.</summary>
    public Tower? Tower => _tower;

    /// <summary>The spawn point behaviour at the rope's end.</summary>
    public SpawnPoint? SpawnPointCtrl => _spawnPoint;

    /// <summary>The height the rope moves toward, in world units.</summary>
    public float RopeTarget => _ropeTarget;

    /// <summary>The block template the next block is made from.</summary>
    public Template? BlockToSpawn => _blockToSpawn;

    /// <summary>Whether the wind zone pushing toward the left is on.</summary>
    public bool IsWindLeftActive => _windLeft is { IsActive: true };

    /// <summary>Whether the wind zone pushing toward the right is on.</summary>
    public bool IsWindRightActive => _windRight is { IsActive: true };

    public override void VAwake()
    {
        base.VAwake();
        FlagHeight = _heightFlag?.Position.Y ?? 0f;
        SetWind(_windLeft, false);
        SetWind(_windRight, false);
        if (_rope != null && _stackTransform != null) _ropeOffset = _rope.Position.Y - _stackTransform.Position.Y;
    }

    public override void VUpdate()
    {
        base.VUpdate();
        var dt = Time.DeltaTime;
        if (_heightFlag != null)
        {
            var p = _heightFlag.Position;
            _heightFlag.Position = Mathx.Lerp(p, new Vector3(p.X, FlagHeight, p.Z), dt * Tuning.FLAG_FOLLOW_RATE);
        }
        if (_rope != null)
        {
            var p = _rope.Position;
            _rope.Position = Mathx.Lerp(p, new Vector3(p.X, _ropeTarget, p.Z), dt * Tuning.ROPE_FOLLOW_RATE);
        }
    }

    protected override void OnDestroy()
    {
        GameManager.instance?.UnregisterBehaviour(Object, true);
        ReleaseModel();
        ReleaseBlockModel();
        base.OnDestroy();
    }

    /// <summary>
    /// Follows <paramref name="tower"/> at <paramref name="position"/>: theme, levels of <paramref name="round"/>'s mode, rope
    /// height, and the swing started at <paramref name="ropeOffset"/> of its cycle (a random point when none is given).
    /// </summary>
    public virtual void AttachModel(Tower tower, IRound round, TowerPosition position, float ropeOffset = float.MinValue)
    {
        ArgumentNullException.ThrowIfNull(tower);
        ReleaseModel();
        _tower = tower;
        if (_themes.Length == 0) throw new InvalidOperationException("A tower needs at least one theme: set _themes on the tower template.");
        tower.SetMeta(_themes[Rng.Range(0, _themes.Length)], position);
        tower.PropertyChanged += OnTowerPropertyChangedHandler;
        tower.LevelChanged += OnTowerLevelChangedHandler;
        tower.BlockSpawned += OnTowerBlockSpawnedHandler;
        tower.Collapsed += OnTowerCollapsedHandler;
        tower.WindStateChanged += OnTowerWindStateChangedHandler;
        tower.Locked += OnTowerLockedHandler;
        if (_rope != null)
        {
            var p = _rope.Position;
            _rope.Position = new Vector3(p.X, tower.Height + _ropeOffset, p.Z);
        }
        foreach (var level in GetLevels(round)) tower.AddLevel(level);
        if (ropeOffset == float.MinValue) ropeOffset = Rng.Range(0f, 1f);
        _ropeAnimator?.Play(ROPE_STATE, 0, ropeOffset);
        SetBlockToSpawn(tower.CurrentLevel?.BlockPrefab as Template);
        UpdateFlagHeight(tower.Height);
    }

    /// <summary>The height levels of <paramref name="round"/>'s mode, ascending.</summary>
    public virtual Level[] GetLevels(IRound round)
    {
        switch (round)
        {
            case RoundSelfish:
                {
                    var h = Tuning.SELFISH_LEVEL_HEIGHTS;
                    var r2 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    var r3 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    var r4 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    var r5 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    var r6 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    return
                    [
                        new Level(0f, 1, _blockLevel1), new Level(h[0] + r2, 2, _blockLevel2), new Level(h[1] + r3, 3, _blockLevel3),
                        new Level(h[2] + r4, 4, _blockLevel4), new Level(h[3] + r5, 5, _blockLevel5), new Level(h[4] + r6, 6, _blockLevel6),
                    ];
                }
            case RoundCoop:
                {
                    var h = Tuning.COOP_LEVEL_HEIGHTS;
                    var r4 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    var r6 = Rng.Range(0f, Tuning.LEVEL_HEIGHT_SPREAD);
                    return [new Level(0f, 1, _blockLevel1), new Level(h[0] + r4, 4, _blockLevel4), new Level(h[1] + r6, 6, _blockLevel6)];
                }
            case RoundNoMercy:
                return FixedLevels();
            default:
                return IsOnlineRound(round) ? FixedLevels() : [];
        }
    }

    /// <summary>The fixed levels of NoMercy and online rounds.</summary>
    protected Level[] FixedLevels() =>
    [
        new Level(0f, 1, _blockLevel1), new Level(Tuning.FIXED_LEVEL_HEIGHTS[0], 2, _blockLevel2), new Level(Tuning.FIXED_LEVEL_HEIGHTS[1], 3, _blockLevel3),
        new Level(Tuning.FIXED_LEVEL_HEIGHTS[2], 4, _blockLevel4), new Level(Tuning.FIXED_LEVEL_HEIGHTS[3], 5, _blockLevel5), new Level(Tuning.FIXED_LEVEL_HEIGHTS[4], 6, _blockLevel6),
    ];

    /// <summary>Whether <paramref name="round"/> is an online round.</summary>
    protected virtual bool IsOnlineRound(IRound round) => round is RoundOnline;

    protected virtual void OnTowerWindStateChangedHandler(object? sender, TowerWindStateChangedEventArgs e)
    {
        SetWind(_windLeft, e.IsActivated && e.Direction == TowerWindStateChangedEventArgs.WindDirection.Left);
        SetWind(_windRight, e.IsActivated && e.Direction == TowerWindStateChangedEventArgs.WindDirection.Right);
        if (_windSource == null) return;
        if (e.IsActivated) _windSource.Play();
        else _windSource.Stop();
    }

    protected virtual void OnTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs e)
    {
        SpawnBlock(e.Block);
        ReleaseBlockModel();
        _currentBlock = e.Block;
        e.Block.Released += OnBlockReleasedHandler;
        e.Block.Destroyed += OnBlockDestroyedHandler;
        e.Block.Linked += OnBlockLinkedHandler;
        BlockSpeed = 1f;
    }

    /// <summary>The block template the next spawned block is made from.</summary>
    public virtual void SetBlockToSpawn(Template? template) => _blockToSpawn = template;

    /// <summary>Makes the body of <paramref name="block"/> under the rope.</summary>
    public virtual void SpawnBlock(Block block)
    {
        if (_blockToSpawn == null || _spawnPoint == null) return;
        var o = Scene.Instantiate(_blockToSpawn, _spawnPoint.Transform.Position, _spawnPoint.Transform.Rotation);
        o.Transform.LocalEulerAngles = Vector3.Zero;
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
        var ctrl = o.GetComponent<BlockCtrl>();
        if (ctrl == null) return;
        ctrl.SetSpawnPoint(_spawnPoint, this);
        ctrl.AttachModel(block);
        PrepareBlockCtrl(ctrl);
    }

    /// <summary>A hook for every new block controller.</summary>
    public virtual void PrepareBlockCtrl(BlockCtrl ctrl) { }

    /// <summary>Stops following the tower.</summary>
    public virtual void ReleaseModel()
    {
        if (_tower == null) return;
        _tower.PropertyChanged -= OnTowerPropertyChangedHandler;
        _tower.LevelChanged -= OnTowerLevelChangedHandler;
        _tower.BlockSpawned -= OnTowerBlockSpawnedHandler;
        _tower.Collapsed -= OnTowerCollapsedHandler;
        _tower.WindStateChanged -= OnTowerWindStateChangedHandler;
        _tower.Locked -= OnTowerLockedHandler;
    }

    /// <summary>Stops following the current block.</summary>
    public virtual void ReleaseBlockModel()
    {
        if (_currentBlock == null) return;
        _currentBlock.Released -= OnBlockReleasedHandler;
        _currentBlock.Destroyed -= OnBlockDestroyedHandler;
        _currentBlock.Linked -= OnBlockLinkedHandler;
    }

    /// <summary>Moves the flag to <paramref name="height"/>, shows it, and sets the rope's height above it.</summary>
    public virtual void UpdateFlagHeight(float height)
    {
        FlagHeight = height;
        if (_towerHeightDisplay != null) _towerHeightDisplay.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00} m", height);
        _ropeTarget = _ropeOffset + height;
    }

    /// <summary>Reports the top of the highest block of the stack, plus 0.2, as the tower's height.</summary>
    public virtual void ComputeTowerHeight()
    {
        if (_stackTransform == null || _tower == null) return;
        BlockCtrl? highest = null;
        foreach (var ctrl in _stackTransform.Object.GetComponentsInChildren<BlockCtrl>(true))
            if (ctrl.Transform != _stackTransform && (highest == null || ctrl.Transform.Position.Y > highest.Transform.Position.Y))
                highest = ctrl;
        if (highest != null) _tower.UpdateHeight(highest.Transform.Position.Y + highest.BlockHeight * 0.5f + Tuning.TOWER_HEIGHT_MARGIN);
    }

    protected virtual void OnBlockLinkedHandler(object? sender, EventArgs e)
    {
        if (sender is Block block) block.Linked -= OnBlockLinkedHandler;
        ComputeTowerHeight();
        // A block that lands level with the top (beside it) leaves the height as it was: the rope still comes back down
        // from where it rose at the release.
        if (_tower != null) UpdateFlagHeight(_tower.Height);
    }

    protected virtual void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs e)
    {
        var block = sender as Block;
        if (block != null) block.Destroyed -= OnBlockDestroyedHandler;
        BlockSpeed = 1f;
        if (BlockCtrl.GetCtrlOf(block) is { } ctrl) ctrl.Transform.SetParent(null, true);
        if (e.PreviousState == BlockState.Released) _ropeTarget -= Tuning.ROPE_RISE_AT_RELEASE;
    }

    protected virtual void OnBlockReleasedHandler(object? sender, EventArgs e)
    {
        var block = sender as Block;
        if (block != null) block.Released -= OnBlockReleasedHandler;
        if (BlockCtrl.GetCtrlOf(block) is { } ctrl && _stackTransform != null) ctrl.Transform.SetParent(_stackTransform, true);
        BlockSpeed = Tuning.ROPE_SPEED_WHILE_FALLING;
        _ropeTarget += Tuning.ROPE_RISE_AT_RELEASE;
    }

    protected virtual void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(Tower.Height) && _tower != null) UpdateFlagHeight(_tower.Height);
    }

    protected virtual void OnTowerLevelChangedHandler(object? sender, TowerLevelChangedEventArgs e) =>
        SetBlockToSpawn(e.Level.BlockPrefab as Template);

    protected virtual void OnTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs e) { }

    protected virtual void OnTowerLockedHandler(object? sender, EventArgs e)
    {
        _lockedSource?.Play();
        _hammerSource?.Play();
    }

    /// <summary>Whether <paramref name="tower"/> is the attached model.</summary>
    public bool CompareModels(Tower tower) => _tower != null && ReferenceEquals(_tower, tower);

    /// <summary>Switches a wind zone: its whole object, so what shows the wind follows the effector.</summary>
    private static void SetWind(AreaEffector? zone, bool on)
    {
        if (zone == null) return;
        zone.Enabled = true;
        zone.Object.SetActive(on);
    }
}
