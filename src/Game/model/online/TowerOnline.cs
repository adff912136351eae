namespace Vantora.GameModel;

/// <summary>A tower of an online round: it remembers when it collapsed on the shared network clock.</summary>
public class TowerOnline : Tower
{
    /// <summary>A tower for <paramref name="players"/>, in that turn order.</summary>
    public TowerOnline(IList<Player> players) : base(players)
    {
    }

    /// <summary>Network time of the collapse, in seconds; 0 until the tower collapses.</summary>
    public double CollapseTime { get; set; }

    /// <summary>Stamps the collapse with the network time now (unless already stamped), then collapses.</summary>
    public override void Collapse(Player? guiltyPlayer)
    {
        if (CollapseTime == 0) CollapseTime = NetworkClock.Now;
        base.Collapse(guiltyPlayer);
    }

    /// <summary>Collapses with the collapse stamped at <paramref name="time"/> seconds of network time.</summary>
    public void Collapse(double time)
    {
        CollapseTime = time;
        Collapse(null);
    }
}
