/*
 * Runs whole rounds against the computer with the bot playing this screen's side, once with its
 * usual aim and once with none. StartImpostorRound creates the game and waits for its round; each
 * test then lets frames run until enough blocks stand or the round ends. The bot's switches are
 * static and are set through the scene's options, and a fixed seed keeps the random choices the
 * same from run to run.
 */
using GameTests.Stage;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>The bot of an unattended online run plays this screen's players as phones would.</summary>
public class BotDropperTests
{
    private const int FPS = 60;

    // A later round against the computer needs no room service: the screen plays it offline.
    private static (GameOnline Game, RoundOnline Round) StartImpostorRound(SceneFixture f)
    {
        // The computer opponent must be enabled before Bootstrap, which is what makes the
        // bootstrapper play the game offline. The round begins after a short wait, so up to two
        // seconds of frames are run before it is read.
        var game = (GameOnline)HalvaneCtrl.Model!.CreateGame(new GameConfig(GameMode.Online));
        game.EnableImpostor();
        HalvaneCtrl.Instance!.NetworkedGameBootstraper!.Bootstrap(game);
        f.Host.RunUntil(() => game.CurrentRound is RoundOnline, FPS * 2);
        return (game, (RoundOnline)game.CurrentRound!);
    }

    [Fact]
    public void At_full_skill_the_player_on_turn_drops_every_block_onto_the_stack()
    {
        using var f = new SceneFixture(seed: 5, options: () => DevelopmentStart.Bot = true);
        var (game, round) = StartImpostorRound(f);
        int drops = 0;
        // The counters must be attached before the first drop, or the final comparison with the
        // released blocks would come up short.
        foreach (var p in game.Players) p.Dropped += (_, _) => drops++;
        bool Standing(Block b) => b.State is BlockState.Linked or BlockState.Locked;
        // Also stops when the round ends early, so a failure shows up quickly and the message can
        // tell how many blocks stood and in which state the round was.
        f.Host.RunUntil(() => round.Tower.Blocks.Count(Standing) >= 4 || round.State != RoundState.Started, FPS * 60);
        Assert.True(round.Tower.Blocks.Count(Standing) >= 4, $"{round.Tower.Blocks.Count(Standing)} blocks stand, round {round.State}");
        // Each released block went down through its player's own drop.
        Assert.Equal(round.Tower.Blocks.Count(b => b.State != BlockState.Hanging), drops);
    }

    [Fact]
    public void At_skill_zero_the_blocks_go_down_at_the_end_of_the_swing_and_the_round_is_lost_in_seconds()
    {
        using var f = new SceneFixture(seed: 5, options: () =>
        {
            DevelopmentStart.Bot = true;
            DevelopmentStart.BotSkill = 0f;
        });
        var (game, round) = StartImpostorRound(f);
        f.Host.RunUntil(() => round.State != RoundState.Started, FPS * 30);
        Assert.Equal(RoundState.Closed, round.State);
        // The tower that fell is the bot's own, so the point goes to the right-hand team.
        Assert.Same(round.Tower, round.LoserTower);
        Assert.Equal(1, game.TeamRight.Score);
        // The lower bound rules out a round that ends before any real play, and the upper one lies
        // within the 30 s of frames allowed above.
        Assert.InRange(round.Duration, 3f, 25f);
    }
}
