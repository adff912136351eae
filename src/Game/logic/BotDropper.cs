using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Plays this screen's players in an unattended run (halvane --bot): whoever is on turn drops the hanging block through
/// their own <see cref="Player.Drop"/>, as a phone would, when the block is over the point the computer's tower would
/// aim at. With a skill below 1 some drops are missed on purpose: the block goes down at the far end of its swing, so
/// a test round ends in seconds. Towers the computer already plays by itself are left alone.
/// </summary>
public class BotDropper : GameBehaviour
{
    private readonly Dictionary<Tower, Seat> _seats = new();

    public override void VUpdate()
    {
        base.VUpdate();
        if (!DevelopmentStart.Bot) return;
        if (HalvaneCtrl.Model?.CurrentGame?.CurrentRound is not { State: RoundState.Started } round) return;
        foreach (var tower in round.GetTowers())
        {
            if (!_seats.TryGetValue(tower, out var seat))
            {
                var ctrl = Scene.FindObjectsOfType<TowerCtrl>().FirstOrDefault(c => c.CompareModels(tower));
                if (ctrl == null) continue;
                seat = new Seat(ctrl);
                _seats[tower] = seat;
            }
            if (seat.Ctrl is AutonomousTowerCtrl || seat.Ctrl.IsDestroyed) continue;
            Drive(seat, tower);
        }
    }

    private static float Now => Time.TimeSinceSceneLoad;

    private static void Drive(Seat seat, Tower tower)
    {
        var block = tower.CurrentBlock;
        if (block != seat.Block)
        {
            seat.Block = block;
            seat.Owner = block?.Player;
            seat.LastActionAt = Now;
            seat.LastX = float.NaN;
            seat.Direction = 0;
            if (block == null) return;
            if (block.Target != null && BlockCtrl.GetCtrlOf(block.Target) is { } target && BlockCtrl.GetCtrlOf(block) is { } hangingCtrl)
            {
                seat.Target = target;
                seat.TargetCorrection = AutonomousTowerCtrl.Window(hangingCtrl.BlockWidth, AutonomousTowerCtrl.BEST_INACCURACY);
            }
            seat.Miss = Rng.Range(0f, 1f) >= DevelopmentStart.BotSkill;
        }
        if (block is not { State: BlockState.Hanging } || BlockCtrl.GetCtrlOf(block) is not { } hanging) return;
        if (block.Player != seat.Owner)
        {
            // A swap handed the block to someone else: they take a moment, like the computer does.
            seat.Owner = block.Player;
            seat.LastActionAt = Now;
        }

        float bx = hanging.Transform.Position.X;
        float aim = AutonomousTowerCtrl.Aim(seat.Ctrl.Transform.Position.X, hanging, seat.Target, seat.Ctrl.IsWindLeftActive,
            seat.Ctrl.IsWindRightActive, AutonomousTowerCtrl.BEST_INACCURACY, ref seat.TargetCorrection);
        bool turned = false;
        if (!float.IsNaN(seat.LastX) && bx != seat.LastX)
        {
            int direction = bx > seat.LastX ? 1 : -1;
            turned = seat.Direction != 0 && direction != seat.Direction;
            seat.Direction = direction;
        }
        seat.LastX = bx;

        if (Now - seat.LastActionAt < AutonomousTowerCtrl.ACTION_PAUSE) return;
        bool drop = seat.Miss
            ? turned && MathF.Abs(bx - aim) >= 1f
            : bx >= aim - seat.TargetCorrection && bx <= aim + seat.TargetCorrection;
        if (drop) block.Player?.Drop();
    }

    /// <summary>What the bot follows on one tower.</summary>
    private sealed class Seat(TowerCtrl ctrl)
    {
        public TowerCtrl Ctrl { get; } = ctrl;
        public Block? Block;
        public Player? Owner;
        public BlockCtrl? Target;
        public float TargetCorrection = 1f;
        public float LastActionAt;
        public float LastX = float.NaN;
        public int Direction;
        public bool Miss;
    }
}
