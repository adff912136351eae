using GameTests.Stage;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Scenery;

/// <summary>The scenery in a NoMercy round played by the computer: wind blows nibs off, towers squash birds.</summary>
public class NoMercySceneryTests
{
    private static SceneFixture NoMercy() => new(seed: 22, options: () =>
    {
        DevelopmentStart.Mode = GameMode.NoMercy;
        DevelopmentStart.Bot = true;
        MainScene.AutonomousTowers = true;
    });

    [Fact]
    public void A_wind_malus_throws_the_nibs_of_the_blown_column_off_each_with_a_yell_and_counts_each_fall_once()
    {
        using var f = NoMercy();
        RoundNoMercy Round() => (RoundNoMercy)HalvaneCtrl.Model!.CurrentGame!.CurrentRound!;
        Assert.True(f.Host.RunUntil(() => HalvaneCtrl.Model?.CurrentGame?.CurrentRound is RoundNoMercy { State: RoundState.Started } r && r.TowerLeft.Height > 14f, 8000));
        var tower = Round().TowerLeft;
        var ctrl = Plinth.Scene.FindObjectsOfType<TowerCtrl>().Single(t => ReferenceEquals(t.Tower, tower));
        var nibs = ctrl.Object.GetComponentsInChildren<Guy>().Where(g => g.IsAlive && g.State is not GuyFalling).ToArray();
        Assert.NotEmpty(nibs);
        FunFacts.Instance.Reset();
        var box = ctrl._windLeft!.Object.GetComponent<Plinth.Physics.BoxCollider>()!;
        var zoneBottom = box.Transform.Position.Y - box.Size.Y * 0.5f;
        var inZone = nibs.ToDictionary(n => n, n => n.Transform.Position.Y + NibTemplate.RADIUS > zoneBottom);

        Round().UseWindAgainst(tower);
        f.Host.RunFrames(45);
        var fallen = nibs.Where(n => n.State is GuyFalling).ToArray();
        Assert.NotEmpty(fallen);
        // Each fall counts once: those of the column, and those of a block hanging in the wind meanwhile.
        var falling = Plinth.Scene.FindObjectsOfType<Guy>().Count(n => n.State is GuyFalling);
        Assert.Equal(falling, FunFacts.Instance.Get(GuyFalling.FUN_FACT));
        // Exactly the nibs inside the wind's box were blown off.
        var zone = ctrl._windLeft!.Object.GetComponent<Plinth.Physics.BoxCollider>()!;
        var bottom = zone.Transform.Position.Y - zone.Size.Y * 0.5f;
        Assert.All(nibs, n => Assert.Equal(n.State is GuyFalling, inZone[n]));
        Assert.True(bottom > 0f);
        Assert.All(fallen, n => Assert.True(n._yell!.IsPlaying || n._yell.Time > 0f || n._yell.IsDestroyed, "each falling nib yells"));
        // Only the top of the stack is in the wind; the nibs further down stay.
        Assert.Contains(nibs, n => n.IsAlive && n.State is not GuyFalling);
        Assert.All(fallen, n => Assert.True(n.Transform.Position.Y > tower.Height - 6f || !n.IsAlive));

    }
}
