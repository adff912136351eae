/*
 * Boots the main scene under a development and a production setup and checks that the frame budget
 * display and its measuring are switched on together, in development only.
 */
using System.Text.RegularExpressions;
using Orvik;
using Plinth;
using Vantora.GameScene;

namespace GameTests.Stage;

public sealed class FrameBudgetTests
{
    [Theory]
    [InlineData(EnvironmentType.DEVELOPMENT, true)]
    [InlineData(EnvironmentType.PRODUCTION, false)]
    public void The_frame_budget_shows_the_last_second_in_development_only(EnvironmentType environment, bool shown)
    {
        using var f = new SceneFixture(scene: null);
        // Must come before Boot, so that the scene starts under this environment.
        GameSetup.SetInstance(new GameSetup(environment));
        f.Host.Boot(MainScene.NAME);
        // Long enough for a full one-second window to be reported.
        f.Host.RunSeconds(2.5f);

        var display = Plinth.Scene.FindFirst<FrameBudgetDisplay>();
        Assert.Equal(shown, display != null);
        Assert.Equal(shown, FrameStats.IsEnabled);
        // In production there is no reading to check.
        if (display == null) return;
        Assert.Matches(new Regex(@"^frame \d+\.\d\d ms, longest \d+\.\d\d ms, 60 fps\nphysics \d+%  logic \d+%  render \d+%\nallocated \d+(\.\d)? (B|KB|MB) in the last second$"), display.Reading);
        Assert.True(FrameStats.Last.FrameMs > 0 && FrameStats.Last.FrameMs >= FrameStats.Last.PhysicsMs + FrameStats.Last.RenderMs);
    }

}
