using Plinth;
using Plinth.Audio;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using GameTests.Stage;

namespace GameTests.Audio;

/// <summary>What the party hears of a whole round, mixed as the window's device mixes it.</summary>
public class MixTests
{
    [Fact]
    public void A_tall_tower_falling_never_clips_the_mix()
    {
        var mix = new MixdownDevice();
        using var f = new SceneFixture(seed: 5, options: () => MainScene.AutonomousTowers = true);
        AudioSystem.Device = mix;
        Plinth.Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.Coop));
        var tower = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!.GetTowers()[0];
        Assert.True(f.Host.RunUntil(() => tower.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked) >= 12 || tower.HasCollapsed, 20000));
        tower.Collapse(null);
        f.Host.RunFrames(600);
        // The fall adds up past full scale (the limiter has work to do), and none of it gets out.
        Assert.True(mix.PeakBefore > Limiter.DEFAULT_CEILING, $"the fall peaked at {mix.PeakBefore} only");
        Assert.Equal(0, mix.ClippedAfter);
        Assert.True(mix.PeakAfter <= Limiter.DEFAULT_CEILING + 1e-6f);
    }
}
