using Vantora.GameModel;

namespace Vantora.GameLogic;

// Making up for the network: a drop that reached the screen late is played from where the rope was when it was pressed.
public partial class Controller
{
    /// <summary>From this latency on (milliseconds) a drop rewinds the rope by the latency.</summary>
    public const int DELAY_BLOCK_LATENCY_THRESHOLD = 100;

    /// <summary>The rope never goes back further than this (milliseconds), whatever a phone's stamp says.</summary>
    public const int MAX_LATENCY_COMPENSATION = 1000;

    /// <summary>
    /// Drops <paramref name="player"/>'s block, <paramref name="latencyMs"/> after the phone pressed: from
    /// <see cref="DELAY_BLOCK_LATENCY_THRESHOLD"/> on, the rope first goes back by the latency (never in an online round,
    /// whose towers follow the room's clock).
    /// </summary>
    private void DropLate(Player player, long latencyMs)
    {
        // A phone's clock can be off or its stamp made up: no negative delay, and never more than a second back.
        latencyMs = Math.Clamp(latencyMs, 0, MAX_LATENCY_COMPENSATION);
        bool online = _model?.CurrentGame?.CurrentRound is { } round && OnlineGames.IsOnline(round);
        if (latencyMs >= DELAY_BLOCK_LATENCY_THRESHOLD && !online) FindTowerCtrlOf(player)?.OffsetRopeAnimationBy(-latencyMs / 1000f);
        player.Drop();
    }
}
