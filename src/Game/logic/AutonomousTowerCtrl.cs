using Orvik.Utils;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// A tower that plays by itself: it drops the hanging block when it is over its aim point, give or take a random window,
/// and uses the maluses its players hold. It waits 5 seconds after it is set up, and at least 1 second after every
/// landing, change of owner or destroyed block.
/// </summary>
public class AutonomousTowerCtrl : TowerCtrl
{
    /// <summary>Seconds after set-up before the computer plays.</summary>
    public const float START_DELAY = 5f;

    /// <summary>Seconds between two looks at the players' maluses.</summary>
    public const float MALUS_CHECK_PERIOD = 3f;

    /// <summary>Longest wait, in seconds, before a held malus is used.</summary>
    public const float MALUS_MAX_DELAY = 2f;

    /// <summary>Shortest pause, in seconds, between an event and the next drop.</summary>
    public const float ACTION_PAUSE = 1f;

    /// <summary>Block widths per unit of the aim's random window.</summary>
    private const float WIDTH_DIVISOR = 6.27f;

    private BlockCtrl? _blockCtrl;
    private BlockCtrl? _targetCtrl;
    // Blocks this tower still listens to: a block that falls is never placed, so the handlers go when the tower does.
    private readonly List<Block> _watchedBlocks = new();
    private float _lastActionAt;
    private float _targetCorrection = 1f;
    private bool _active;
    private int _difficultyLevel;
    private float _tx;

    /// <summary>Whether the start delay is over.</summary>
    public bool IsActive => _active;

    /// <summary>Half-width of the window around the aim point in which the computer drops, in world units.</summary>
    public float TargetCorrection => _targetCorrection;

    public override void VAwake()
    {
        base.VAwake();
        _difficultyLevel = 3;
    }

    public override void AttachModel(Tower tower, IRound round, TowerPosition position, float ropeOffset = float.MinValue)
    {
        base.AttachModel(tower, round, position, ropeOffset);
        tower.BlockTotemized += OnTowerBlockTotemizedHandler;
        _active = false;
        TimerUtil.instance?.CreateDelay(START_DELAY, () => _active = true);
    }

    public override void PrepareBlockCtrl(BlockCtrl ctrl)
    {
        _blockCtrl = ctrl;
        if (ctrl.Model is not { } block) return;
        _watchedBlocks.Add(block);
        block.Placed += OnHangingBlockPlacedHandler;
        block.OwnerChanged += OnHangingBlockOwnerChangedHandler;
        if (block.Target != null)
        {
            _targetCtrl = BlockCtrl.GetCtrlOf(block.Target);
            _targetCorrection = GetTargetCorrection(ctrl.BlockWidth);
        }
    }

    /// <summary>A random half-width of the aim window for a block <paramref name="blockWidth"/> wide: 1 plus up to width / 6.27 × k.</summary>
    public float GetTargetCorrection(float blockWidth) => Window(blockWidth, InaccuracyFactor);

    /// <summary>A random half-width of the drop window: 1 plus up to <paramref name="blockWidth"/> / 6.27 × <paramref name="inaccuracy"/>.</summary>
    internal static float Window(float blockWidth, float inaccuracy) => Rng.Range(0f, blockWidth / WIDTH_DIVISOR * inaccuracy) + 1f;

    protected override void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs e)
    {
        base.OnBlockDestroyedHandler(sender, e);
        _lastActionAt = Now;
    }

    public override void VUpdate()
    {
        base.VUpdate();
        if (!_active) return;
        UseMaluses();
        if (_blockCtrl == null || _blockCtrl.IsDestroyed || _blockCtrl.Model is not { State: BlockState.Hanging } || _tower == null) return;
        var bx = _blockCtrl.Transform.Position.X;
        var aim = Aim(Transform.Position.X, _blockCtrl, _targetCtrl, IsWindLeftActive, IsWindRightActive, InaccuracyFactor, ref _targetCorrection);
        if (Now - _lastActionAt < ACTION_PAUSE) return;
        if (bx < aim - _targetCorrection || bx > aim + _targetCorrection) return;
        if (Rng.Range(0f, 1f) > DropChance) _lastActionAt = Now;
        else _tower.Drop();
    }

    /// <summary>
    /// Where the computer aims the block hanging from <paramref name="hanging"/>'s rope: over the block it must land on,
    /// leaning back toward the stack's axis when that block stands off it, or over the tower's own x
    /// (<paramref name="towerX"/>) when there is none or the wind blows, and then against the wind. While it aims at the
    /// tower's x the half-width of the drop window, <paramref name="targetCorrection"/>, is drawn again
    /// (1 plus up to width / 6.27 × <paramref name="inaccuracy"/>).
    /// </summary>
    internal static float Aim(float towerX, BlockCtrl hanging, BlockCtrl? target, bool windLeft, bool windRight, float inaccuracy,
        ref float targetCorrection)
    {
        var aim = towerX;
        var c = hanging.BlockWidth / WIDTH_DIVISOR;
        if (windLeft || windRight || target == null || target.IsDestroyed)
        {
            targetCorrection = Window(hanging.BlockWidth, inaccuracy);
        }
        else
        {
            aim = target.Transform.Position.X;
            var localX = target.Transform.LocalPosition.X;
            // Lean back toward the stack's axis when the target stands off it.
            if (MathF.Abs(localX) >= 1f && !hanging.IsTotem)
            {
                var s = localX >= 0 ? 1f : -1f;
                aim -= s * Rng.Range(c * 0.5f, c);
            }
        }
        if (windLeft) aim -= 1f;
        if (windRight) aim += 1f;
        return aim;
    }

    /// <summary>The inaccuracy factor k of the computer's best level.</summary>
    internal const float BEST_INACCURACY = 0.4f;

    protected override void OnDestroy()
    {
        _tower?.BlockTotemized -= OnTowerBlockTotemizedHandler;
        foreach (var block in _watchedBlocks) Unsubscribe(block);
        _watchedBlocks.Clear();
        base.OnDestroy();
    }

    private float InaccuracyFactor => _difficultyLevel switch
    {
        3 => BEST_INACCURACY,
        2 => 0.7f,
        _ => 1.25f,
    };

    private float DropChance => _difficultyLevel switch
    {
        3 => 1f,
        2 => 0.9f,
        _ => 0.75f,
    };

    private static float Now => Time.TimeSinceSceneLoad;

    private void UseMaluses()
    {
        _tx += Time.DeltaTime;
        if (_tx < MALUS_CHECK_PERIOD || _tower == null) return;
        _tx = 0f;
        foreach (var player in _tower.Players)
        {
            if (!player.HasAMalus) continue;
            TimerUtil.instance?.CreateDelay(Rng.Range(0f, MALUS_MAX_DELAY), () =>
            {
                if (!player.IsCurrent) player.ConsumeMalus();
            });
        }
    }

    private void OnHangingBlockPlacedHandler(object? sender, BlockPlacedEventArgs e)
    {
        if (sender is Block block)
        {
            Unsubscribe(block);
            _watchedBlocks.Remove(block);
        }
        _lastActionAt = Now;
    }

    private void Unsubscribe(Block block)
    {
        block.Placed -= OnHangingBlockPlacedHandler;
        block.OwnerChanged -= OnHangingBlockOwnerChangedHandler;
    }

    private void OnHangingBlockOwnerChangedHandler(object? sender, BlockOwnerChangedEventArgs e) => _lastActionAt = Now;

    private void OnTowerBlockTotemizedHandler(object? sender, TowerBlockTotemizedEventArgs e)
    {
        // The replaced block still answers for the model until it is removed: the lookup takes the totem that replaced it.
        if (BlockCtrl.GetCtrlOf(e.Block) is { } found) _blockCtrl = found;
    }
}
