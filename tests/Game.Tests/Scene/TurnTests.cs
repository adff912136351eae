using Drops;
using Vantora.GameModel;

namespace GameTests.Stage;

/// <summary>
/// Whoever is on turn always has a block: in every local mode and party size, a round in play has a block on the hook
/// or one falling. Played in the real scene, every press at a random moment of the swing, as the bench's soak does.
/// </summary>
public class TurnTests
{
    private static RoundOutcome Play(RoundSetup setup)
    {
        using var run = GameRun.Start(setup.Seed);
        // No hub runs here: a Coop round that ends says its results could not be stored, as a party without phones hears.
        run.Expected.Add(Vantora.GameView.ViewResultsCoop.HUB_UNAVAILABLE);
        return DropRound.Play(setup);
    }

    [Theory]
    [InlineData(3)]     // Selfish: the second block comes to rest on the base beside the first
    [InlineData(775)]   // Coop, the same beside the first block
    [InlineData(2153)]  // NoMercy, the same on the left tower
    [InlineData(2592)]  // Selfish: the third block rests on the first, level with the tipped second
    [InlineData(13800)] // Selfish: the third block rests on top of the first, the second having landed beside it
    [InlineData(16817)] // NoMercy, the same on the right tower
    public void A_block_that_settles_without_touching_its_target_is_judged_where_it_lies_and_the_turn_goes_on(int seed)
    {
        var outcome = Play(RoundSetup.Soak(seed));
        Assert.Null(outcome.Stall);
        Assert.True(outcome.Ended, $"{outcome.Setup} was still under way after {outcome.Drops} drops");
    }

    [Fact]
    public void A_seeded_slice_of_rounds_over_every_mode_and_party_size_never_stalls_a_turn()
    {
        var outcomes = Enumerable.Range(0, 42).Select(s => Play(RoundSetup.Soak(s))).ToList();
        Assert.Equal(21, outcomes.Select(o => (o.Setup.Mode, o.Setup.Players)).Distinct().Count());
        Assert.Empty(outcomes.Where(o => o.Stall != null).Select(o => o.Stall));
        Assert.All(outcomes, o => Assert.True(o.Ended, $"{o.Setup} was still under way after {o.Drops} drops"));
    }
}
