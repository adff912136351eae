namespace Vantora.GameModel;

/// <summary>
/// The one order of a Selfish party, so the screen's winner, its ranking and every phone tell the same story: a round
/// ranks its players by score, best first, with equal scores in turn order and the player who toppled the tower last;
/// the game's standings rank by total score, then victories, then the last round's order.
/// </summary>
public static class SelfishRanking
{
    /// <summary>
    /// This round's order of <paramref name="players"/> (in turn order): by score, best first, equal scores kept in turn
    /// order, and <paramref name="loser"/> last. A lone player stays where it is: it both loses and wins.
    /// </summary>
    public static List<Player> OfRound(IReadOnlyList<Player> players, Player? loser)
    {
        var order = players.OrderByDescending(p => p.Score).ToList();
        if (loser != null && order.Count >= 2 && order.Remove(loser)) order.Add(loser);
        return order;
    }

    /// <summary>
    /// The standings of <paramref name="players"/>: by total score, then victories, best first; players equal on both
    /// keep their order in <paramref name="lastRound"/> (its winner first, whoever toppled the tower last), and players
    /// who did not play it keep the order they are given in, after those who did.
    /// </summary>
    public static List<Player> Standings(IEnumerable<Player> players, IReadOnlyList<Player> lastRound)
    {
        int PlaceInRound(Player p)
        {
            for (int i = 0; i < lastRound.Count; i++)
                if (lastRound[i] == p) return i;
            return int.MaxValue;
        }
        return players.OrderByDescending(p => p.TotalScore).ThenByDescending(p => p.Victories).ThenBy(PlaceInRound).ToList();
    }
}
