using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Stage;

/// <summary>A computer-played run is replayable: the same seed gives the same rounds, malus and wind included.</summary>
public class ReplayTests
{
    // Long enough for a few Selfish rounds and NoMercy malus (bombs, swaps, totems, wind) to be drawn.
    private const int FRAMES = 7000;

    private static string[] ComputerRun(GameMode mode, int seed)
    {
        try
        {
            // The fixture's reset forgets the development start; the run's options are given after it, as the app does.
            using var f = new SceneFixture(seed, options: () =>
            {
                DevelopmentStart.Mode = mode;
                DevelopmentStart.Bot = true;
                MainScene.AutonomousTowers = true;
            });
            f.Host.RunFrames(FRAMES);
            var lines = DevelopmentStart.FinishedRounds.ToList();
            if (DevelopmentStart.Summary() is { } last && !lines.Contains(last)) lines.Add(last);
            return lines.ToArray();
        }
        finally
        {
            DevelopmentStart.Mode = null;
            DevelopmentStart.Bot = false;
            MainScene.AutonomousTowers = false;
            DevelopmentStart.ResetTallies();
        }
    }

    [Theory]
    [InlineData(GameMode.Selfish, 5)]
    [InlineData(GameMode.NoMercy, 5)]
    [InlineData(GameMode.Coop, 3)]
    public void Two_computer_played_runs_with_the_same_seed_print_the_same_summary(GameMode mode, int seed)
    {
        var first = ComputerRun(mode, seed);
        var second = ComputerRun(mode, seed);
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }
}
