using System.Globalization;
using System.Text;
using Plinth;
using Vantora.GameConfig;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace Drops;

/// <summary>One round to play headless: the mode, how many players, the seed, how they press, and when to stop.</summary>
/// <param name="Mode">A local mode: Selfish, Coop or NoMercy.</param>
/// <param name="Players">2 to 8.</param>
/// <param name="Seed">Seed of the game's generators and of the players' timing.</param>
/// <param name="Timing">How every player of the round times a press.</param>
/// <param name="MaxDrops">Drops after which the round is left standing (it counts as not ended).</param>
/// <param name="MaxSeconds">Game time after which the round is left, seconds.</param>
public sealed record RoundSetup(GameMode Mode, int Players, int Seed, PressTiming Timing, int MaxDrops = 60, float MaxSeconds = 900f)
{
    /// <summary>The local modes, in the soak's order.</summary>
    public static readonly GameMode[] LocalModes = [GameMode.Selfish, GameMode.Coop, GameMode.NoMercy];

    /// <summary>
    /// The soak's round for <paramref name="seed"/>: the modes in turn, then 2 to 8 players in turn (any 21 seeds in a row
    /// hold each mode and party size once), every press at a random moment of the swing.
    /// </summary>
    public static RoundSetup Soak(int seed) =>
        new(LocalModes[seed % LocalModes.Length], 2 + seed / LocalModes.Length % 7, seed, PressTiming.RandomMoment);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Mode} {Players} players, seed {Seed}, {Timing.Name}");
}

/// <summary>What became of one round.</summary>
/// <param name="Setup">The round played.</param>
/// <param name="Drops">Blocks the players dropped.</param>
/// <param name="Seconds">Game time from the start to the end (or to where it was left), seconds.</param>
/// <param name="Level">Highest level number a tower of the round reached.</param>
/// <param name="Height">Greatest height a tower of the round reached, world units.</param>
/// <param name="Ended">Whether a tower fell and closed the round (false: left standing at a limit, or stalled).</param>
/// <param name="Stall">What the stalled tower looked like, when a round in play had no block on its hook and none falling for longer than <see cref="DropRound.STALL_SECONDS"/>.</param>
/// <param name="Fall">How the first block that lost its link lay then: which block, how far off its target, how turned.</param>
/// <param name="Perfects">Landings that were perfect.</param>
public sealed record RoundOutcome(RoundSetup Setup, int Drops, float Seconds, int Level, float Height, bool Ended, string? Stall, string? Fall, int Perfects);

/// <summary>
/// Plays one round of the real "Main" scene on a headless host, its players pressing as a <see cref="PressTiming"/> says
/// (each press goes through the player's own drop, as a phone's does; a player holding a malus uses it a little later,
/// during someone else's turn). A watchdog looks at every tower in play each frame: a block must hang on the hook or be
/// falling; a tower that has neither for longer than <see cref="STALL_SECONDS"/> has stalled, and the round stops there.
/// The caller resets the process state first (with the round's seed) and after.
/// </summary>
public static class DropRound
{
    /// <summary>Length of one frame, seconds: one physics step, as the rope swings.</summary>
    public const float FRAME = 0.02f;

    /// <summary>How long a tower in play may go with no block on its hook and none falling, seconds.</summary>
    public const float STALL_SECONDS = 5f;

    /// <summary>How long a player takes to see a new block before they press, seconds.</summary>
    private const float REACTION_SECONDS = 0.5f;

    /// <summary>A falling block moves faster than this, world units per second.</summary>
    private const float FALLING_SPEED = 0.05f;

    /// <summary>A block hangs on the hook when its centre is this close to the rope's end, world units.</summary>
    private const float ON_HOOK_DISTANCE = 0.5f;

    /// <summary>How long a player who got a malus waits before using it, seconds (a range).</summary>
    private const float MALUS_WAIT_MIN = 1f, MALUS_WAIT_MAX = 4f;

    /// <summary>Plays <paramref name="setup"/> to its end or its limits.</summary>
    public static RoundOutcome Play(RoundSetup setup)
    {
        if (setup.Players is < 2 or > 8) throw new ArgumentOutOfRangeException(nameof(setup), setup.Players, "A round has 2 to 8 players.");
        var data = Path.Combine(Path.GetTempPath(), "halvane-drops-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(FRAME, data);
            return new Game(setup, host).Run();
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The round under way and its players' hands.</summary>
    private sealed class Game
    {
        private readonly RoundSetup _setup;
        private readonly HeadlessHost _host;
        private readonly Random32 _hands;
        private readonly List<Seat> _seats = new();
        private readonly Dictionary<Player, float> _malusAt = new();
        private IRound _round = null!;
        private int _frame;
        private int _drops;
        private string? _fall;
        private int _perfects;
        private readonly Dictionary<Block, (float At, float Off)> _landed = new();

        public Game(RoundSetup setup, HeadlessHost host)
        {
            _setup = setup;
            _host = host;
            // The players' hands draw from their own generator, so the game's draws stay as the seed makes them.
            _hands = new Random32(unchecked(setup.Seed * 7919 + 17));
        }

        private float Now => _frame * FRAME;

        public RoundOutcome Run()
        {
            Boot();
            string? stall = null;
            while (_round.State == RoundState.Started && _drops < _setup.MaxDrops && Now < _setup.MaxSeconds)
            {
                foreach (var seat in _seats)
                {
                    Press(seat);
                    stall ??= Watch(seat);
                }
                if (stall != null) break;
                UseMaluses();
                _host.RunFrames(1);
                _frame++;
            }
            var towers = _round.GetTowers();
            return new RoundOutcome(_setup, _drops, Now, towers.Max(t => t.CurrentLevel?.Number ?? 1), towers.Max(t => t.Height),
                _round.State == RoundState.Closed && stall == null, stall, _fall, _perfects);
        }

        private void Boot()
        {
            // The game as players get it: no development displays, no census of destroyed objects.
            SceneCensus.IsEnabled = false;
            MainScene.Register();
            _host.Boot(MainScene.NAME);
            var model = HalvaneCtrl.Model!;
            foreach (var p in model.Players.ToList()) model.RemovePlayer(p);
            foreach (var p in HalvaneCtrl.CreateTestPlayers().Take(_setup.Players)) model.AddPlayer(p);
            var commands = Scene.FindFirst<GameLogicCommands>()!;
            // The Selfish and Coop views create and start their round when shown; NoMercy's counts down first: started here at once.
            commands.CreateGame(new GameConfig(_setup.Mode));
            if (_setup.Mode == GameMode.NoMercy)
            {
                commands.RandomizeTeams();
                commands.CreateRound();
                commands.StartRound();
            }
            _round = model.CurrentGame?.CurrentRound ?? throw new InvalidOperationException($"no round under way for {_setup}");
            foreach (var ctrl in Scene.FindObjectsOfType<TowerCtrl>())
            {
                _seats.Add(new Seat(ctrl));
                ctrl.Tower!.BlockSpawned += (_, e) =>
                {
                    e.Block.LinkLost += OnBlockLinkLost;
                    e.Block.Placed += (_, placed) =>
                    {
                        _landed[e.Block] = (Now, OffTarget(e.Block));
                        if (placed.IsPerfect) _perfects++;
                    };
                };
            }
        }

        private static float OffTarget(Block block) =>
            BlockCtrl.GetCtrlOf(block) is { } ctrl && BlockCtrl.GetCtrlOf(block.Target) is { } target ? ctrl.Transform.Position.X - target.Transform.Position.X : 0f;

        private void OnBlockLinkLost(object? sender, EventArgs e)
        {
            if (_fall != null || sender is not Block block || BlockCtrl.GetCtrlOf(block) is not { } ctrl) return;
            var index = block.Tower.Blocks.ToList().IndexOf(block);
            var p = ctrl.Transform.Position;
            var turn = ctrl.Transform.EulerAngles.Z;
            var where = BlockCtrl.GetCtrlOf(block.Target) is { } target
                ? string.Create(CultureInfo.InvariantCulture, $"{p.X - target.Transform.Position.X:+0.00;-0.00} off its target and {p.Y - target.Transform.Position.Y:+0.00;-0.00} above it")
                : string.Create(CultureInfo.InvariantCulture, $"at x {p.X:+0.00;-0.00} over the base");
            var how = _landed.TryGetValue(block, out var landing)
                ? string.Create(CultureInfo.InvariantCulture, $"landed {landing.Off:+0.00;-0.00} off its target and fell {Now - landing.At:0.00} s later")
                : "missed";
            _fall = string.Create(CultureInfo.InvariantCulture, $"block {index} {how}, then {where}, turned {(turn > 180f ? turn - 360f : turn):0}°");
        }

        /// <summary>Plans a press for each new block (or new owner) on the hook, and presses when the moment comes.</summary>
        private void Press(Seat seat)
        {
            var block = seat.Ctrl.Tower!.CurrentBlock;
            if (block is not { State: BlockState.Hanging })
            {
                seat.Block = block;
                return;
            }
            if (block != seat.Block || block.Player != seat.Owner)
            {
                seat.Block = block;
                seat.Owner = block.Player;
                seat.PressAt = PlanPress(seat.Ctrl);
            }
            if (Now < seat.PressAt || block.Player is not { IsCurrent: true } player) return;
            player.Drop();
            if (block.State == BlockState.Released) _drops++;
        }

        /// <summary>When the player on turn will press, from now.</summary>
        private float PlanPress(TowerCtrl ctrl)
        {
            var earliest = Now + REACTION_SECONDS;
            if (_hands.Value < _setup.Timing.RandomShare) return earliest + _hands.Range(0f, TowerTemplate.SWING_SECONDS);
            return MathF.Max(Now, Swing.BestMoment(ctrl, Now, earliest) + Normal() * _setup.Timing.ErrorSeconds);
        }

        /// <summary>A draw of the standard normal distribution.</summary>
        private float Normal()
        {
            var u = MathF.Max(_hands.Value, 1e-7f);
            return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * _hands.Value);
        }

        /// <summary>A player holding a malus uses it a moment later, while another player is on turn (as the phone's button does then).</summary>
        private void UseMaluses()
        {
            if (_round is not RoundSelfish) return;
            foreach (var player in HalvaneCtrl.Model!.Players)
            {
                if (!player.HasAMalus)
                {
                    _malusAt.Remove(player);
                    continue;
                }
                if (!_malusAt.TryGetValue(player, out var at)) _malusAt[player] = at = Now + _hands.Range(MALUS_WAIT_MIN, MALUS_WAIT_MAX);
                if (Now >= at && !player.IsCurrent) player.ConsumeMalus();
            }
        }

        /// <summary>The watchdog of one tower: null while a block hangs on the hook or falls; a description once the tower has had neither for too long.</summary>
        private string? Watch(Seat seat)
        {
            var tower = seat.Ctrl.Tower!;
            if (_round.State != RoundState.Started || tower.State != Tower.TowerState.Building || tower.Players.Count == 0 || IsLive(seat.Ctrl, tower.CurrentBlock))
            {
                seat.IdleSince = Now;
                return null;
            }
            return Now - seat.IdleSince > STALL_SECONDS ? Describe(seat.Ctrl) : null;
        }

        private static bool IsLive(TowerCtrl tower, Block? block)
        {
            if (block == null || BlockCtrl.GetCtrlOf(block) is not { IsDestroyed: false } ctrl) return false;
            if (block.State == BlockState.Hanging)
                return (ctrl.Transform.Position - tower.SpawnPoint).Length() < ON_HOOK_DISTANCE;
            return block.State == BlockState.Released && ctrl.Body is { } body
                && (body.Velocity.Length() > FALLING_SPEED || MathF.Abs(body.AngularVelocity) > FALLING_SPEED * 57.3f);
        }

        private string Describe(TowerCtrl ctrl)
        {
            var tower = ctrl.Tower!;
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"{_setup}: after {_drops} drops, at {Now:0.00} s, no block on the hook or falling for {STALL_SECONDS} s");
            text.Append(CultureInfo.InvariantCulture, $"; on turn: {string.Join(",", tower.Players.Where(p => p.IsCurrent).Select(p => p.Nickname))}");
            text.Append(CultureInfo.InvariantCulture, $"; current block: {(tower.CurrentBlock is { } c ? tower.Blocks.ToList().IndexOf(c).ToString(CultureInfo.InvariantCulture) : "none")}");
            var blocks = tower.Blocks;
            for (var i = Math.Max(0, blocks.Count - 4); i < blocks.Count; i++)
            {
                var b = blocks[i];
                var target = b.Target == null ? "base" : blocks.ToList().IndexOf(b.Target).ToString(CultureInfo.InvariantCulture);
                text.Append(CultureInfo.InvariantCulture, $"; block {i} {b.State} of {b.Player?.Nickname} on {target}");
                if (BlockCtrl.GetCtrlOf(b) is { } bc)
                    text.Append(CultureInfo.InvariantCulture, $" at ({bc.Transform.Position.X:0.00}, {bc.Transform.Position.Y:0.00}) turned {bc.Transform.EulerAngles.Z:0.0}°, speed {bc.Body?.Velocity.Length() ?? 0f:0.000}");
            }
            return text.ToString();
        }
    }

    /// <summary>What the watchdog and the hands follow on one tower.</summary>
    private sealed class Seat(TowerCtrl ctrl)
    {
        public TowerCtrl Ctrl { get; } = ctrl;
        public Block? Block;
        public Player? Owner;
        public float PressAt = float.PositiveInfinity;
        public float IdleSince;
    }

    /// <summary>
    /// Where the hanging block will be over the swing to come, as a player watching it judges: the best moment to press
    /// is when the block, let go then, comes down over the middle of the block below (or of the base).
    /// </summary>
    internal static class Swing
    {
        /// <summary>The first best moment at or after <paramref name="earliest"/> (seconds of game time, <paramref name="now"/> being the present).</summary>
        public static float BestMoment(TowerCtrl ctrl, float now, float earliest)
        {
            var block = ctrl.Tower!.CurrentBlock;
            var aim = block?.Target != null && BlockCtrl.GetCtrlOf(block.Target) is { } target ? target.Transform.Position.X : ctrl.Transform.Position.X;
            var cycle = TowerTemplate.SWING_SECONDS / MathF.Max(ctrl.BlockSpeed, 0.01f);
            float bestAt = earliest, bestMiss = float.MaxValue, previous = float.NaN;
            for (var t = earliest; t <= earliest + cycle; t += FRAME * 0.25f)
            {
                var miss = LandingX(ctrl, now, t) - aim;
                if (!float.IsNaN(previous) && MathF.Sign(miss) != MathF.Sign(previous))
                    return t - FRAME * 0.25f * miss / (miss - previous);
                if (MathF.Abs(miss) < bestMiss)
                {
                    bestMiss = MathF.Abs(miss);
                    bestAt = t;
                }
                previous = miss;
            }
            return bestAt;
        }

        /// <summary>Where a block let go at <paramref name="at"/> comes down: the hook's x then, plus the sideways push it keeps over its fall.</summary>
        private static float LandingX(TowerCtrl ctrl, float now, float at)
        {
            var x = HookX(ctrl, now, at);
            var vx = (x - HookX(ctrl, now, at - FRAME)) / FRAME;
            var hangingBottom = ctrl.SpawnPoint.Y - BlockTemplates.HEIGHT * 0.5f;
            var top = ctrl.Tower!.Height - Tuning.TOWER_HEIGHT_MARGIN;
            var g = -Plinth.Physics.Physics2D.Gravity.Y * BlockPhysics.BLOCK_GRAVITY_SCALE;
            var fall = MathF.Max(hangingBottom - top, 0f);
            var seconds = (-BlockCtrl.FORCE_AT_RELEASE + MathF.Sqrt(BlockCtrl.FORCE_AT_RELEASE * BlockCtrl.FORCE_AT_RELEASE + 2f * g * fall)) / g;
            return x + vx * BlockCtrl.RELEASE_VELOCITY_FACTOR * seconds;
        }

        /// <summary>The hook's x at <paramref name="at"/>, from where the swing is <paramref name="now"/> and how fast it goes.</summary>
        public static float HookX(TowerCtrl ctrl, float now, float at)
        {
            var state = ctrl._ropeAnimator!.GetCurrentState(0);
            var seconds = (state.NormalizedTime + ctrl.BlockSpeed * (at - now) / state.Length) * state.Length;
            return ctrl._rope!.Position.X + TowerTemplate.HangingFromPivot(seconds).X;
        }
    }
}
