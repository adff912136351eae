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
        DevelopmentStart.Mode = mode;
        DevelopmentStart.Bot = true;
        MainScene.AutonomousTowers = true;
        try
        {
            using var f = new SceneFixture(seed: 7);
            int loads = 0;
            string scene = "";
            // Each new round reloads the scene: count the loads by the root controller changing.
            bool Reloaded()
            {
                var root = Plinth.Scene.FindFirst<HalvaneCtrl>();
                string id = root is null ? "" : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (id == scene) return false;
                scene = id;
                return ++loads > ROUNDS;
            }
            Assert.True(f.Host.RunUntil(Reloaded, 60 * 60 * 20), $"{loads} loads; {DevelopmentStart.Summary()}");
            f.Host.RunFrames(2);

            Assert.True(DevelopmentStart.FinishedRounds.Count >= ROUNDS - 1, string.Join("\n", DevelopmentStart.FinishedRounds));
            var reachable = SceneCensus.FindReachable();
            Assert.True(reachable.Count == 0, $"{reachable.Count} destroyed objects still reachable, e.g.\n" + string.Join("\n", reachable.Take(20)));
        }
        finally
        {
            DevelopmentStart.Mode = null;
            DevelopmentStart.Bot = false;
            DevelopmentStart.ResetTallies();
            MainScene.AutonomousTowers = false;
        }
    }
}
