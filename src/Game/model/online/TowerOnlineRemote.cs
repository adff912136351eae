namespace Vantora.GameModel;

/// <summary>
/// The opponent's tower as mirrored on this screen. Facing another screen it keeps no blocks: it only announces
/// the blocks the mirror makes, and its collapse changes nothing but its state and events.
/// </summary>
public class TowerOnlineRemote : TowerOnline
{
    /// <summary>A mirror for <paramref name="players"/> (none against another screen; the computer's team otherwise).</summary>
    public TowerOnlineRemote(IList<Player> players) : base(players)
    {
    }

    /// <summary>Announces a mirrored block through <see cref="Tower.BlockSpawned"/>; the tower does not keep it.</summary>
    public void NotifySpawn(BlockOnlineRemote block) => OnBlockSpawned(new TowerBlockSpawnedEventArgs(block));
}
