using Orvik.Utils;

namespace Vantora.GameModel;

/// <summary>What a malus does to a tower, the same in every round that throws them.</summary>
public static class Maluses
{
    /// <summary>Seconds a hanging block takes to come back after a bomb (a falling one comes back at once).</summary>
    public const float BOMB_RESPAWN_DELAY_SECONDS = 0.5f;

    /// <summary>
    /// Throws a malus of <paramref name="round"/>'s choosing at <paramref name="tower"/>, choosing again while it is a swap
    /// and <paramref name="swapAllowed"/> is false; returns the malus thrown.
    /// </summary>
    public static Malus Throw(IMalusThrower round, Tower tower, bool swapAllowed)
    {
        var malus = round.ChooseAMalus();
        while (malus == Malus.Swap && !swapAllowed) malus = round.ChooseAMalus();
        switch (malus)
        {
            case Malus.Bomb:
                round.UseBombAgainst(tower);
                break;
            case Malus.Wind:
                round.UseWindAgainst(tower);
                break;
            case Malus.Swap:
                round.UseSwapAgainst(tower);
                break;
            case Malus.Totem:
                round.UseTotemAgainst(tower);
                break;
        }
        return malus;
    }

    /// <summary>
    /// Wind on <paramref name="tower"/> until <paramref name="seconds"/> after this gust: the tower's pending end of wind
    /// (<paramref name="pending"/>) is dropped silently and this one takes its place, so repeated gusts extend the wind.
    /// </summary>
    public static void Wind(Tower tower, ref Delay? pending, float seconds)
    {
        tower.ActivateWind();
        ModelTimers.Cancel(pending);
        pending = ModelTimers.After(seconds, tower.DeactivateWind, "the end of the wind");
    }

    /// <summary>The current block of <paramref name="tower"/> goes to another of its players, drawn at random; lost when there is none.</summary>
    public static void Swap(Tower tower)
    {
        var candidates = tower.Players.Where(p => !p.IsCurrent).ToList();
        // Nobody to hand the block to: the swap is lost rather than drawing from an empty list.
        if (candidates.Count == 0) return;
        tower.ChangeCurrentBlockOwnership(candidates[Plinth.Rng.Range(0, candidates.Count)]);
    }

    /// <summary>The current block of <paramref name="tower"/> explodes: a falling one is replaced at once, any other after half a second.</summary>
    public static void Bomb(Tower tower) =>
        tower.DestroyCurrentBlock(tower.CurrentBlock is { State: BlockState.Released } ? 0f : BOMB_RESPAWN_DELAY_SECONDS);
}
