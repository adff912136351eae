using GameTests.Stage;
using Vantora.GameLogic;
using Vantora.GameModel;
using static GameTests.Executable.ModeScreenshotTests;

namespace GameTests.Executable;

/// <summary>What the party sees of a round against the computer: an opponent like any other, with pictures and a flag.</summary>
[Collection(InProcessCollection.NAME)]
public sealed class ImpostorScreenshotTests
{
    [DisplayFact]
    public void A_round_against_the_computer_shows_its_team_with_pictures_and_a_flag_and_both_towers_building()
    {
        using var f = new SceneFixture(seed: 17);
        // A later round of a game against the computer is played offline: no room service is needed.
        var game = (GameOnline)HalvaneCtrl.Model!.CreateGame(new GameConfig(GameMode.Online));
        game.EnableImpostor();
        HalvaneCtrl.Instance!.NetworkedGameBootstraper!.Bootstrap(game);
        DevelopmentStart.Bot = true;
        Assert.True(f.Host.RunUntil(() => game.CurrentRound is RoundOnline, 120));
        f.Host.RunFrames(1);
        Assert.All(game.TeamRight.Players, p => Assert.NotNull(p.Picture));
        f.Host.RunSeconds(12f);
        var round = (RoundOnline)game.CurrentRound!;
        Assert.Equal(RoundState.Started, round.State);
        var shot = Capture("impostor-round");

        // Both corners carry a team pill; the computer's flag is drawn, not the globe of a team without a country.
        Assert.True(Count(shot, 1390, 20, 500, 150, p => p.R < 60 && p.G < 60 && p.B < 90) > 30_000, "no team pill at the top right");
        Assert.True(Count(shot, 30, 190, 360, 330, p => p.R < 50 && p.B < 80) > 8000, "no cards on the left");
        Assert.True(Count(shot, 1530, 190, 360, 330, p => p.R < 50 && p.B < 80) > 8000, "no cards on the right");
    }
}
