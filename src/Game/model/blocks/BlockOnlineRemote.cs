namespace Vantora.GameModel;

/// <summary>A block of the opponent's tower in online play: its placement is measured on the other screen.</summary>
public class BlockOnlineRemote : Block
{
    /// <summary>A remote block of <paramref name="tower"/>, with no owner and no target.</summary>
    public BlockOnlineRemote(Tower tower) : base(null, null, tower)
    {
    }

    /// <summary>Raises <see cref="Block.Placed"/> as received; the state does not change.</summary>
    public void Place(float distance, bool isPerfect) => OnPlaced(new BlockPlacedEventArgs(distance, isPerfect));
}
