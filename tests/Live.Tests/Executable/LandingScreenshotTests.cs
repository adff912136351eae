using GameTests.View;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using static GameTests.Executable.ModeScreenshotTests;

namespace GameTests.Executable;

/// <summary>What the party sees when a block lands: the big "Perfect!" with its streak over the tower, and a tower falling.</summary>
[Collection(InProcessCollection.NAME)]
public sealed class LandingScreenshotTests
{
    [DisplayFact]
    public void A_third_perfect_in_a_row_shows_big_and_yellow_at_the_top_centre_with_its_points_and_streak()
    {
        using var s = new ViewScene();
        s.Play(GameMode.Selfish);
        var tower = Scene.FindObjectsOfType<TowerCtrl>()[0];
        var block = LandOne(s, tower);
        // Timed drops rarely land within the perfect's 0.35 units: this landing is made the third perfect in a row,
        // scored and answered as the round and the block answer one.
        var streak = tower._stackTransform!.Object.GetComponent<PerfectStreak>()!;
        streak.AddPerfect();
        streak.AddPerfect();
        block.Player!.AddScore(410, isPerfectScore: true);
        Scene.FindObjectsOfType<BlockCtrl>().Single(c => c.Model == block)._fxPerfect!.SetActive(true);
        s.Host.RunSeconds(0.4f);
        Assert.Equal("Perfect!\n+410", LandingCallout.Find()!.Text);
        Assert.Equal("3 in a row!", LandingCallout.Find()!.StreakText);
        var shot = Capture("landing-perfect");

        Assert.True(Count(shot, 560, 100, 800, 260, p => Near(p, 255, 245, 80, 30)) > 4000, "no big yellow \"Perfect!\" at the top centre");
        Assert.True(Count(shot, 660, 330, 600, 110, p => p.R > 235 && p.G > 235 && p.B > 235) > 600, "no streak line under it");
    }

    [DisplayFact]
    public void In_noMercy_a_perfect_shows_above_the_tower_that_landed_it()
    {
        using var s = new ViewScene();
        s.Play(GameMode.NoMercy);
        s.Host.RunSeconds(3.2f);
        var left = Scene.FindObjectsOfType<TowerCtrl>().Single(t => t.Tower!.Position == TowerPosition.Left);
        var block = LandOne(s, left);
        Scene.FindObjectsOfType<BlockCtrl>().Single(c => c.Model == block)._fxPerfect!.SetActive(true);
        s.Host.RunSeconds(0.4f);
        var shot = Capture("landing-perfect-nomercy");
        // Clear of the left team's cards.
        Assert.True(Count(shot, 40, 140, 380, 230, p => Near(p, 255, 245, 80, 30)) < 300, "the word runs over the left team's cards");

        Assert.True(Count(shot, 420, 100, 540, 300, p => Near(p, 255, 245, 80, 30)) > 3000, "no big yellow \"Perfect!\" over the left tower");
        Assert.True(Count(shot, 960, 100, 540, 300, p => Near(p, 255, 245, 80, 30)) < 200, "a \"Perfect!\" over the right tower too");
    }

    [DisplayFact]
    public void A_falling_tower_is_caught_mid_shake()
    {
        using var s = new ViewScene();
        s.Play(GameMode.Coop);
        var tower = Scene.FindObjectsOfType<TowerCtrl>()[0];
        LandOne(s, tower);
        LandOne(s, tower);
        tower.Tower!.Collapse(null);
        s.Host.RunFrames(2);
        Assert.True(Camera.Main!.Object.GetComponent<CameraShake>()!.IsShaking);
        Capture("landing-collapse");
    }

    // Waits for the rope's end over the tower's axis and drops, so the block lands square.
    private static Block LandOne(ViewScene s, TowerCtrl tower)
    {
        Assert.True(s.Host.RunUntil(() => tower.Tower!.CurrentBlock is { State: BlockState.Hanging }, 600));
        var block = tower.Tower!.CurrentBlock!;
        Assert.True(s.Host.RunUntil(() => MathF.Abs(tower.SpawnPoint.X - tower.Transform.Position.X) < 0.2f && tower.SpawnPoint.Y > tower.Tower.Height + 1f, 900));
        block.Player!.Drop();
        Assert.True(s.Host.RunUntil(() => block.State != BlockState.Released, 400));
        return block;
    }
}
