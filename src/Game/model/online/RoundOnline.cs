using System.ComponentModel;
using Orvik.Utils;
using Plinth;

namespace Vantora.GameModel;

/// <summary>
/// An online round: this screen's team builds the local tower while the opponent's tower is mirrored (or, against
/// the computer, played here). The tower that collapsed first on the network clock loses, even when the other
/// screen's report arrives after the round closed; a perfect landing throws a random malus at the other tower.
/// </summary>
public class RoundOnline : AbstractRound, IMalusThrower
{
    private const float WIND_DURATION_SECONDS = 4.5f;

    private Team? _localTeam;
    private Team? _remoteTeam;
    private readonly TowerOnline _tower;
    private TowerOnlineRemote? _remoteTower;
    private TowerOnline? _loserTower;
    private bool _isVoided;
    private bool _scoreKept;
    private bool _linkLossJudged;
    private Delay? _windLocalTower;
    private Delay? _windRemoteTower;
    private float _duration;
    private float _cooldown;
    private bool _towersStarted;
    private readonly bool _isImpostor;

    /// <summary>
    /// Round <paramref name="number"/>. <paramref name="players"/> is the game's own list: it is reshuffled in place,
    /// so the game's order and the new tower's turn order change with every round.
    /// </summary>
    public RoundOnline(IList<Player> players, int number, bool isImpostor) : base(players, number)
    {
        ArrayUtils.ShuffleList(ref players);
        _isImpostor = isImpostor;
        _tower = new TowerOnline(players);
        _tower.PropertyChanged += OnTowerPropertyChangedHandler;
        _tower.Collapsed += OnLocalTowerCollapsedHandler;
        _tower.LevelChanged += OnTowerLevelChangedHandler;
        _tower.Hidden += OnTowerHiddenHandler;
        _tower.BlockSpawned += OnLocalTowerBlockSpawnedHandler;
    }

    /// <summary>The countdown before the towers start began, with its length.</summary>
    public event EventHandler<CooldownStartedEventArgs>? CooldownStarted;

    /// <summary>The point of this closed round moved to the other team: a collapse reported later happened earlier.</summary>
    public event EventHandler? ScoreCorrected;

    /// <summary>The team playing on this screen, once set.</summary>
    public Team? LocalTeam => _localTeam;

    /// <summary>The opponent team, once set.</summary>
    public Team? RemoteTeam => _remoteTeam;

    /// <summary>This screen's tower.</summary>
    public TowerOnline Tower => _tower;

    /// <summary>The opponent's tower, once set.</summary>
    public TowerOnlineRemote? RemoteTower => _remoteTower;

    /// <summary>The tower judged to have collapsed first, or none yet.</summary>
    public TowerOnline? LoserTower => _loserTower;

    /// <summary>The round closed too near a loss of the link between the screens to count: neither team scored it.</summary>
    public bool IsVoided => _isVoided;

    /// <summary>Seconds the round has been started.</summary>
    public float Duration => _duration;

    /// <summary>Seconds left before the towers start.</summary>
    public float Cooldown => _cooldown;

    /// <summary>Whether the opponent is the computer.</summary>
    public bool IsImpostor => _isImpostor;

    /// <summary>The team playing on this screen.</summary>
    public void SetLocalTeam(TeamOnline team) => _localTeam = team;

    /// <summary>The opponent team; against the computer its players get a tower of their own, played here.</summary>
    public void SetRemoteTeam(TeamOnline team)
    {
        if (_isImpostor)
        {
            if (_remoteTower is { } previous) ReleaseRemoteTower(previous);
            var tower = new TowerOnlineRemote(team.Players);
            tower.PropertyChanged += OnTowerPropertyChangedHandler;
            tower.Collapsed += OnRemoteTowerCollapsedHandler;
            tower.LevelChanged += OnTowerLevelChangedHandler;
            tower.Hidden += OnTowerHiddenHandler;
            tower.BlockSpawned += OnRemoteTowerBlockSpawnedHandler;
            _remoteTower = tower;
        }
        _remoteTeam = team;
    }

    /// <summary>The mirror of the other screen's tower.</summary>
    public void SetRemoteTower(TowerOnlineRemote tower)
    {
        _remoteTower = tower;
        tower.Collapsed += OnRemoteTowerCollapsedHandler;
        tower.BlockSpawned += OnRemoteTowerBlockSpawnedHandler;
        tower.PropertyChanged += OnTowerPropertyChangedHandler;
    }

    /// <summary>Starts the round and its countdown of <paramref name="cooldown"/> seconds; the towers start when it runs out.</summary>
    public override void Start(float cooldown = 0)
    {
        base.Start(cooldown);
        _cooldown = cooldown;
        OnCooldownStarted(new CooldownStartedEventArgs(cooldown));
    }

    /// <summary>Counts the round's time and runs the countdown; the towers start when it crosses zero.</summary>
    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (State != RoundState.Started) return;
        _duration += deltaTime;
        if (_towersStarted) return;
        // A start message older than the countdown leaves nothing to count down: the towers start at once.
        if (_cooldown > 0)
        {
            _cooldown -= deltaTime;
            if (_cooldown > 0) return;
        }
        _towersStarted = true;
        _tower.Start();
        if (_isImpostor) _remoteTower?.Start();
    }

    /// <inheritdoc />
    public override IReadOnlyList<Tower> GetTowers() => new List<Tower> { _tower };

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

    /// <summary>The remote tower for the local one, the local tower for any other.</summary>
    public virtual Tower? GetOpponentOf(Tower tower) => tower == _tower ? _remoteTower : _tower;

    /// <summary>Every player of this screen builds the local tower.</summary>
    public virtual Tower GetTowerOf(Player player) => _tower;

    /// <summary>The round's height is the higher tower's.</summary>
    public virtual void CheckHeight() => HeightLevel = _remoteTower is null ? _tower.Height : Math.Max(_tower.Height, _remoteTower.Height);

    /// <summary>The opponent left or the connection dropped: the local tower stops and the round is cancelled, unless it is over.</summary>
    public void HandleOpponentDisconnection(string reason)
    {
        if (State != RoundState.Created && State != RoundState.Started) return;
        _tower.Stop();
        OnCancelled(new RoundCancelledEventArgs(reason));
    }

    /// <summary>
    /// The link between the two screens was lost (the opponent left, or this screen's connection dropped) at
    /// <paramref name="linkLostAt"/> (network time, the one moment both screens judge by). A round under way is
    /// cancelled, as <see cref="HandleOpponentDisconnection"/> does. A round closed by a collapse at or after that moment
    /// is one the other screen may not have seen close: its point is taken back, so neither screen scores it. An earlier
    /// close stands. The first report of a loss judges the round; later ones change nothing.
    /// </summary>
    public void HandleLinkLoss(string reason, double linkLostAt)
    {
        if (State is RoundState.Created or RoundState.Started)
        {
            HandleOpponentDisconnection(reason);
            return;
        }
        if (State != RoundState.Closed || _linkLossJudged) return;
        _linkLossJudged = true;
        if (_isVoided || _scoreKept || _loserTower is not { } loser || loser.CollapseTime < linkLostAt) return;
        _isVoided = true;
        if ((loser == _remoteTower ? _localTeam : _remoteTeam) is { } winner) winner.Score -= 1;
        OnScoreCorrected();
    }

    /// <summary>The match this round belongs to is over: a later link loss takes no point back.</summary>
    public void KeepScore() => _scoreKept = true;

    /// <summary>
    /// <paramref name="guiltyTower"/> collapsed: the first known collapse closes the round and scores it; a collapse
    /// reported later that happened strictly earlier on the network clock moves the point to the other team.
    /// </summary>
    public virtual void Close(TowerOnline guiltyTower)
    {
        if (State == RoundState.Cancelled || _isVoided) return;
        bool earlier = _loserTower is not null && _loserTower != guiltyTower && guiltyTower.CollapseTime < _loserTower.CollapseTime;
        if (_loserTower is null || earlier)
        {
            bool remoteFell = guiltyTower == _remoteTower;
            _loserTower = guiltyTower;
            if (earlier && (remoteFell ? _remoteTeam : _localTeam) is { } guilty) guilty.Score -= 1;
            if ((remoteFell ? _localTeam : _remoteTeam) is { } winner) winner.Score += 1;
            if (State == RoundState.Closed)
            {
                if (earlier) OnScoreCorrected();
                return;
            }
        }
        if (State == RoundState.Closed) return;
        _tower.Stop();
        if (_isImpostor) _remoteTower?.Stop();
        OnEnded();
    }

    /// <summary>A random malus, each equally likely.</summary>
    public virtual Malus ChooseAMalus() => EnumUtils.ChoseRandomValueInEnum<Malus>();

    /// <summary>Throws a random malus at <paramref name="tower"/>; no swap while this screen has one player or none.</summary>
    public virtual void UseMalusAgainst(Tower tower) => Maluses.Throw(this, tower, swapAllowed: _tower.Players.Count > 1);

    /// <summary>Wind on <paramref name="tower"/> until 4.5 s after the latest gust.</summary>
    public virtual void UseWindAgainst(Tower tower) =>
        Maluses.Wind(tower, ref tower == _tower ? ref _windLocalTower : ref _windRemoteTower, WIND_DURATION_SECONDS);

    /// <summary>The current block of <paramref name="tower"/> goes to another of its players, drawn at random.</summary>
    public virtual void UseSwapAgainst(Tower tower) => Maluses.Swap(tower);

    /// <summary>The current block of <paramref name="tower"/> becomes a totem.</summary>
    public virtual void UseTotemAgainst(Tower tower) => tower.SetCurrentBlockAsTotem();

    /// <summary>The current block of <paramref name="tower"/> explodes: a falling one is replaced at once, any other after half a second.</summary>
    public virtual void UseBombAgainst(Tower tower) => Maluses.Bomb(tower);

    /// <summary>Stops following the towers (when the round is discarded).</summary>
    public override void Dispose()
    {
        // A finished round's wind timers belong to a scene that is gone: holding them would keep that scene's timers.
        _windLocalTower = null;
        _windRemoteTower = null;
        _tower.PropertyChanged -= OnTowerPropertyChangedHandler;
        _tower.Collapsed -= OnLocalTowerCollapsedHandler;
        _tower.LevelChanged -= OnTowerLevelChangedHandler;
        _tower.Hidden -= OnTowerHiddenHandler;
        _tower.BlockSpawned -= OnLocalTowerBlockSpawnedHandler;
        if (_remoteTower is { } remote) ReleaseRemoteTower(remote);
        base.Dispose();
    }

    /// <summary>Follows the landing of the opponent's new block.</summary>
    protected virtual void OnRemoteTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs args) =>
        args.Block.Placed += OnRemoteBlockPlacedHandler;

    /// <summary>Follows the landing of this screen's new block.</summary>
    protected virtual void OnLocalTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs args) =>
        args.Block.Placed += OnLocalBlockPlacedHandler;

    /// <summary>The round's height follows the towers'.</summary>
    protected virtual void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs args)
    {
        if (args.PropertyName == nameof(GameModel.Tower.Height)) CheckHeight();
    }

    /// <summary>A new level locks the stack of the tower that reached it.</summary>
    protected virtual void OnTowerLevelChangedHandler(object? sender, TowerLevelChangedEventArgs args) => ((Tower)sender!).Lock();

    /// <summary>
    /// A perfect landing here counts for its owner; it throws a malus only at the computer's tower, since another
    /// screen throws it at itself when it sees the landing on its mirror.
    /// </summary>
    protected virtual void OnLocalBlockPlacedHandler(object? sender, BlockPlacedEventArgs args)
    {
        var block = (Block)sender!;
        block.Placed -= OnLocalBlockPlacedHandler;
        if (!args.IsPerfect) return;
        if (block.Player is { } owner) owner.Perfects += 1;
        if (_isImpostor && !block.IsTotem && GetOpponentOf(block.Tower) is { } target) UseMalusAgainst(target);
    }

    /// <summary>A perfect landing of the opponent, unless a totem, throws a malus at the local tower.</summary>
    protected virtual void OnRemoteBlockPlacedHandler(object? sender, BlockPlacedEventArgs args)
    {
        var block = (Block)sender!;
        block.Placed -= OnRemoteBlockPlacedHandler;
        if (args.IsPerfect && !block.IsTotem && GetOpponentOf(block.Tower) is { } target) UseMalusAgainst(target);
    }

    /// <summary>This screen's tower fell.</summary>
    protected virtual void OnLocalTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs args) => Close(_tower);

    /// <summary>Raises <see cref="CooldownStarted"/>.</summary>
    protected virtual void OnCooldownStarted(CooldownStartedEventArgs args) => CooldownStarted?.Invoke(this, args);

    /// <summary>Raises <see cref="ScoreCorrected"/>.</summary>
    protected void OnScoreCorrected() => ScoreCorrected?.Invoke(this, EventArgs.Empty);

    private void OnRemoteTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs args) => Close((TowerOnline)sender!);

    private void OnTowerHiddenHandler(object? sender, EventArgs args) => Close((TowerOnline)sender!);

    private void ReleaseRemoteTower(TowerOnlineRemote tower)
    {
        tower.PropertyChanged -= OnTowerPropertyChangedHandler;
        tower.Collapsed -= OnRemoteTowerCollapsedHandler;
        tower.LevelChanged -= OnTowerLevelChangedHandler;
        tower.Hidden -= OnTowerHiddenHandler;
        tower.BlockSpawned -= OnRemoteTowerBlockSpawnedHandler;
    }
}
