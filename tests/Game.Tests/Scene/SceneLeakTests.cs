/*
 * Lets the computer play until the scene has been loaded three more times, then asks SceneCensus
 * for destroyed objects that can still be reached; a single one fails the test.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Stage;

public sealed class SceneLeakTests
{
    [Theory]
    [InlineData(GameMode.NoMercy)]
    [InlineData(GameMode.Coop)]
    public void Computer_played_rounds_leave_no_object_of_an_earlier_scene_reachable(GameMode mode)
    {
        const int ROUNDS = 3;
        using var f = new SceneFixture(seed: 7, options: () =>
        {
            DevelopmentStart.Mode = mode;
            DevelopmentStart.Bot = true;
            MainScene.AutonomousTowers = true;
        });
        // Each new round reloads the scene.
        int first = Plinth.Scene.LoadCount;
        // The limit is 60 × 60 × 20 = 72000 frames, twenty minutes of game time at the fixture's
        // 1/60 s step.
        Assert.True(f.Host.RunUntil(() => Plinth.Scene.LoadCount - first >= ROUNDS, 60 * 60 * 20), DevelopmentStart.Summary());
        f.Host.RunFrames(2);

        Assert.True(DevelopmentStart.FinishedRounds.Count >= ROUNDS - 1, string.Join("\n", DevelopmentStart.FinishedRounds));
        var reachable = SceneCensus.FindReachable();
        Assert.True(reachable.Count == 0, $"{reachable.Count} destroyed objects still reachable, e.g.\n" + string.Join("\n", reachable.Take(20)));
    }
}
