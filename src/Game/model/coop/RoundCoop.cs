using System.ComponentModel;

namespace Vantora.GameModel;

/// <summary>
/// A Coop round: one shared tower; perfect landings fill a gauge that drains over time, and each full gauge locks
/// the stack and asks for more perfect landings next time. The round ends when the tower falls.
/// </summary>
public class RoundCoop : AbstractRound
{
    /// <summary>Perfect landings needed to fill the first gauges.</summary>
    public readonly int REQUIRED_PERFECTS_BASE;

    /// <summary>Extra perfect landings needed per gauge filled.</summary>
    public readonly float REQUIRED_PERFECTS_ADD;

    /// <summary>Most perfect landings a gauge ever needs.</summary>
    public readonly int MAXIMUM_PERFECTS_NEEDED;

    /// <summary>Seconds for a full gauge to drain.</summary>
    public readonly float LIFETIME_BASE;

    private int _currentCycle;
    private int _requiredPerfects;
    private int _totalPerfects;
    private float _lifeTime;
    private float _jaugeLevel;
    private readonly Tower _tower;

    /// <summary>Round <paramref name="number"/> of <paramref name="players"/>, with its tower.</summary>
    public RoundCoop(IList<Player> players, int number) : base(players, number)
    {
        REQUIRED_PERFECTS_BASE = 3;
        REQUIRED_PERFECTS_ADD = 0.15f;
        MAXIMUM_PERFECTS_NEEDED = 6;
        LIFETIME_BASE = 40f;
        _tower = new Tower(_players);
        _tower.BlockSpawned += OnTowerBlockSpawnedHandler;
        _tower.PropertyChanged += OnTowerPropertyChangedHandler;
        _tower.Collapsed += OnTowerCollapsedHandler;
        SetValues();
        _jaugeLevel = 0f;
    }

    /// <summary>The gauge filled up (after the stack was locked).</summary>
    public event EventHandler? JaugeHasBeenFilled;

    /// <summary>Gauge level, 0 to 1 (polled, not notified).</summary>
    public float JaugeLevel { get => _jaugeLevel; set => _jaugeLevel = value; }

    /// <summary>The round's tower.</summary>
    public Tower Tower => _tower;

    /// <summary>Perfect landings of the round.</summary>
    public int TotalPerfects => _totalPerfects;

    /// <summary>Gauges filled so far.</summary>
    internal int CurrentCycle => _currentCycle;

    /// <summary>Perfect landings needed to fill the gauge from empty.</summary>
    internal int RequiredPerfects => _requiredPerfects;

    /// <inheritdoc />
    public override void Start(float cooldown = 0)
    {
        base.Start(cooldown);
        _tower.Start();
    }

    /// <summary>Drains the gauge by the frame time.</summary>
    public override void Update(float deltaTime)
    {
        _jaugeLevel -= deltaTime / _lifeTime;
        if (_jaugeLevel <= 0f) _jaugeLevel = 0f;
    }

    /// <inheritdoc />
    // The towers never change during a round: one list, asked for every frame, made once.
    public override IReadOnlyList<Tower> GetTowers() => _towers ??= Array.AsReadOnly(new[] { _tower });

    private IReadOnlyList<Tower>? _towers;

    /// <inheritdoc />
    public override void AddPlayer(Player player)
    {
        base.AddPlayer(player);
        _tower.AddPlayer(player);
    }

    /// <inheritdoc />
    public override void RemovePlayer(Player player)
    {
        base.RemovePlayer(player);
        _tower.RemovePlayer(player);
    }

    /// <summary>Counts a perfect landing into the gauge.</summary>
    public void RecordPerfect()
    {
        _totalPerfects += 1;
        _jaugeLevel += 1f / _requiredPerfects;
        if (IsJaugeFull(_jaugeLevel)) AddCycle();
    }

    /// <summary>The gauge is full: next cycle, the stack locks, the gauge starts empty.</summary>
    public void AddCycle()
    {
        _currentCycle += 1;
        SetValues();
        OnJaugeHasBeenFilled();
        _jaugeLevel = 0f;
    }

    /// <summary>Settings of the current cycle.</summary>
    public void SetValues()
    {
        _requiredPerfects = Math.Clamp((int)(REQUIRED_PERFECTS_BASE + REQUIRED_PERFECTS_ADD * _currentCycle), 0, MAXIMUM_PERFECTS_NEEDED);
        _lifeTime = LIFETIME_BASE;
    }

    /// <summary>Empties the gauge.</summary>
    public void ResetJauge() => _jaugeLevel = 0f;

    /// <summary>Whether <paramref name="level"/> is a full gauge.</summary>
    public bool IsJaugeFull(float level) => level >= 1f;

    /// <summary>Locks the stack, then raises <see cref="JaugeHasBeenFilled"/>.</summary>
    public void OnJaugeHasBeenFilled()
    {
        _tower.Lock();
        JaugeHasBeenFilled?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Stops following the tower (when the round is discarded).</summary>
    public override void Dispose()
    {
        _tower.BlockSpawned -= OnTowerBlockSpawnedHandler;
        _tower.PropertyChanged -= OnTowerPropertyChangedHandler;
        _tower.Collapsed -= OnTowerCollapsedHandler;
        _tower.Dispose();
        base.Dispose();
    }

    /// <summary>Follows the new block's landing.</summary>
    protected virtual void OnTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs args) =>
        args.Block.Placed += OnBlockPlacedHandler;

    /// <summary>The round's height follows the tower's.</summary>
    protected virtual void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs args)
    {
        if (args.PropertyName == nameof(Tower.Height)) HeightLevel = _tower.Height;
    }

    /// <summary>A perfect landing fills the gauge and counts for its owner; Coop awards no points.</summary>
    protected virtual void OnBlockPlacedHandler(object? sender, BlockPlacedEventArgs args)
    {
        var block = (Block)sender!;
        block.Placed -= OnBlockPlacedHandler;
        if (!args.IsPerfect) return;
        RecordPerfect();
        if (block.Player is { } owner) owner.Perfects += 1;
    }

    /// <summary>The tower fell: the round is over.</summary>
    protected virtual void OnTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs args)
    {
        if (State == RoundState.Closed) return;
        _tower.Stop();
        OnEnded();
    }
}
