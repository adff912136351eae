using System.ComponentModel;
using Orvik.Utils;
using Plinth;

namespace Vantora.GameModel;

/// <summary>
/// A NoMercy round: each team builds its own tower; every perfect landing fires a random malus at the other tower,
/// and the first tower to fall (or sink out of view) loses.
/// </summary>
public class RoundNoMercy : AbstractRound, IMalusThrower
{
    private const float WIND_DURATION_SECONDS = 4f;

    private readonly Team _teamLeft;
    private readonly Team _teamRight;
    private readonly Tower _towerLeft;
    private readonly Tower _towerRight;
    private Delay? _windDelayLeft;
    private Delay? _windDelayRight;
    private float _duration;
    private readonly Dictionary<Malus, int> _malusUses = new();
    private Team? _loser;
    private Team? _winner;

    /// <summary>Round <paramref name="number"/>: reshuffles each team's turn order and builds both towers.</summary>
    public RoundNoMercy(IList<Player> players, int number, Team[] teams) : base(players, number)
    {
        _teamLeft = teams[0];
        _teamRight = teams[1];
        var left = _teamLeft.Players;
        ArrayUtils.ShuffleList(ref left);
        var right = _teamRight.Players;
        ArrayUtils.ShuffleList(ref right);
        _towerLeft = new Tower(_teamLeft.Players);
        _towerRight = new Tower(_teamRight.Players);
        Listen(_towerLeft);
        Listen(_towerRight);
    }

    /// <summary>The left team.</summary>
    public Team TeamLeft => _teamLeft;

    /// <summary>The right team.</summary>
    public Team TeamRight => _teamRight;

    /// <summary>The side whose tower fell, once closed.</summary>
    public Team? Loser => _loser;

    /// <summary>The other side, once closed.</summary>
    public Team? Winner => _winner;

    /// <summary>The left team's tower.</summary>
    public Tower TowerLeft => _towerLeft;

    /// <summary>The right team's tower.</summary>
    public Tower TowerRight => _towerRight;

    /// <summary>How often each malus was fired in this round.</summary>
    public IReadOnlyDictionary<Malus, int> MalusUses => _malusUses;

    /// <summary>Seconds the round has been under way.</summary>
    public float Duration => _duration;

    /// <inheritdoc />
    public override void Start(float cooldown = 0)
    {
        base.Start(cooldown);
        _towerLeft.Start();
        _towerRight.Start();
    }

    /// <summary>Counts the round's duration while it is played.</summary>
    public override void Update(float deltaTime)
    {
        if (State == RoundState.Started) _duration += deltaTime;
    }

    /// <inheritdoc />
    // The towers never change during a round: one list, asked for every frame, made once.
    public override IReadOnlyList<Tower> GetTowers() => _towers ??= Array.AsReadOnly(new[] { _towerLeft, _towerRight });

    private IReadOnlyList<Tower>? _towers;

    /// <inheritdoc />
    public override void AddPlayer(Player player)
    {
        base.AddPlayer(player);
        GetTowerOf(player).AddPlayer(player);
    }

    /// <inheritdoc />
    public override void RemovePlayer(Player player)
    {
        base.RemovePlayer(player);
        GetTowerOf(player).RemovePlayer(player);
    }

    /// <summary>The other tower.</summary>
    public virtual Tower GetOpponentOf(Tower tower) => tower == _towerLeft ? _towerRight : _towerLeft;

    /// <summary>The tower of the player's team (the right one for a player of neither team).</summary>
    public virtual Tower GetTowerOf(Player player) => _teamLeft.Contains(player) ? _towerLeft : _towerRight;

    /// <summary>The round's height is the higher tower's.</summary>
    public virtual void CheckHeight() => HeightLevel = Math.Max(_towerLeft.Height, _towerRight.Height);

    /// <summary>Ends the round against the team of <paramref name="guiltyTower"/> (once).</summary>
    public virtual void Close(Tower guiltyTower)
    {
        if (State == RoundState.Closed) return;
        _towerLeft.Stop();
        _towerRight.Stop();
        bool leftFell = guiltyTower == _towerLeft;
        var winner = leftFell ? _teamRight : _teamLeft;
        winner.Score += 1;
        _winner = winner;
        _loser = leftFell ? _teamLeft : _teamRight;
        OnEnded();
    }

    /// <summary>A random malus, each equally likely.</summary>
    public virtual Malus ChooseAMalus() => EnumUtils.ChoseRandomValueInEnum<Malus>();

    /// <summary>Fires a random malus at <paramref name="tower"/>; a swap only when both towers have two players or more.</summary>
    public virtual void UseMalusAgainst(Tower tower)
    {
        var malus = Maluses.Throw(this, tower, swapAllowed: _towerLeft.Players.Count >= 2 && _towerRight.Players.Count >= 2);
        _malusUses[malus] = _malusUses.TryGetValue(malus, out int uses) ? uses + 1 : 1;
    }

    /// <summary>Wind on <paramref name="tower"/> for 4 s after the latest gust.</summary>
    public virtual void UseWindAgainst(Tower tower) =>
        Maluses.Wind(tower, ref tower == _towerLeft ? ref _windDelayLeft : ref _windDelayRight, WIND_DURATION_SECONDS);

    /// <summary>The current block of <paramref name="tower"/> goes to another member, drawn at random.</summary>
    public virtual void UseSwapAgainst(Tower tower) => Maluses.Swap(tower);

    /// <summary>The current block of <paramref name="tower"/> becomes a totem.</summary>
    public virtual void UseTotemAgainst(Tower tower) => tower.SetCurrentBlockAsTotem();

    /// <summary>
    /// The current block of <paramref name="tower"/> explodes: a falling one is replaced at once, a hanging one
    /// after half a second.
    /// </summary>
    public virtual void UseBombAgainst(Tower tower) => Maluses.Bomb(tower);

    /// <summary>Stops following both towers (when the round is discarded).</summary>
    public override void Dispose()
    {
        // A finished round's wind timers belong to a scene that is gone: holding them would keep that scene's timers.
        _windDelayLeft = null;
        _windDelayRight = null;
        Release(_towerLeft);
        Release(_towerRight);
        _towerLeft.Dispose();
        _towerRight.Dispose();
        base.Dispose();
    }

    /// <summary>Follows the new block's landing.</summary>
    protected virtual void OnTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs args) =>
        args.Block.Placed += OnBlockPlacedHandler;

    /// <summary>The round's height follows the towers'.</summary>
    protected virtual void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs args)
    {
        if (args.PropertyName == nameof(Tower.Height)) CheckHeight();
    }

    /// <summary>A new height level locks that tower's stack.</summary>
    protected virtual void OnTowerLevelChangedHandler(object? sender, TowerLevelChangedEventArgs args) => ((Tower)sender!).Lock();

    /// <summary>A perfect landing counts for its owner and, unless a totem, fires a malus at the other tower.</summary>
    protected virtual void OnBlockPlacedHandler(object? sender, BlockPlacedEventArgs args)
    {
        var block = (Block)sender!;
        block.Placed -= OnBlockPlacedHandler;
        if (!args.IsPerfect) return;
        if (block.Player is { } owner) owner.Perfects += 1;
        if (!block.IsTotem) UseMalusAgainst(GetOpponentOf(block.Tower));
    }

    /// <summary>A tower fell: its team loses the round.</summary>
    protected virtual void OnTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs args) => Close((Tower)sender!);

    /// <summary>A tower sank out of view: its team loses the round.</summary>
    protected void OnTowerHiddenHandler(object? sender, EventArgs args) => Close((Tower)sender!);

    private void Listen(Tower tower)
    {
        tower.BlockSpawned += OnTowerBlockSpawnedHandler;
        tower.PropertyChanged += OnTowerPropertyChangedHandler;
        tower.Collapsed += OnTowerCollapsedHandler;
        tower.LevelChanged += OnTowerLevelChangedHandler;
        tower.Hidden += OnTowerHiddenHandler;
    }

    private void Release(Tower tower)
    {
        tower.BlockSpawned -= OnTowerBlockSpawnedHandler;
        tower.PropertyChanged -= OnTowerPropertyChangedHandler;
        tower.Collapsed -= OnTowerCollapsedHandler;
        tower.LevelChanged -= OnTowerLevelChangedHandler;
        tower.Hidden -= OnTowerHiddenHandler;
    }
}
