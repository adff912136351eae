using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>A host nobody joins plays the whole match against the computer, as it would against another screen.</summary>
public sealed class ImpostorMatchTests(RoomServiceFixture service) : IClassFixture<RoomServiceFixture>
{
    [Fact]
    public void A_host_left_alone_finds_an_opponent_after_17_to_23_seconds_and_plays_the_computer_to_three_points()
    {
        using var scene = new OnlineScene(service, impostorAt: 20f, seed: 13);
        DevelopmentStart.Bot = true;
        DevelopmentStart.BotSkill = 0f;
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        float lookingAt = Time.GameTime;
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.FOUND, "the wait for an opponent to end", wallSeconds: 60);
        Assert.InRange(Time.GameTime - lookingAt, 17f - 0.05f, 23f + 0.05f);
        scene.Require(() => game.CurrentRound is RoundOnline { State: RoundState.Started }, "the first round against the computer");
        Assert.Equal(RoomClientState.Disconnected, scene.Client.State);

        // The opponent looks like any other: two or three players with pictures, and a flag.
        var impostors = game.TeamRight.Players.ToList();
        Assert.InRange(impostors.Count, 2, 3);
        Assert.Contains(game.TeamRight.CountryCode, ImpostorGameCtrl.ImpostorCountries);
        scene.Require(() => impostors.All(p => p.Picture != null), "the computer's pictures");
        // Offline now, the Online view still reads the service's last round trip, as a match against a screen does.
        Assert.True(Vantora.GameLogic.Networking.NetworkPing.Source?.Invoke() >= 0, "no ping to show against the computer");

        // This screen's bot misses on purpose: the computer takes every round, and the third ends the game.
        var statuses = new List<(string Status, float At)>();
        game.NetworkStatusChanged += (_, e) => statuses.Add((e.Status.Status, Time.GameTime));
        for (int number = 1; number <= 3; number++)
        {
            var round = (RoundOnline)game.CurrentRound!;
            Assert.Equal(number, round.Number);
            scene.Require(() => round.State == RoundState.Closed, $"round {number} to end", wallSeconds: 60);
            Assert.Same(round.Tower, round.LoserTower);
            Assert.Equal((0, number), (game.TeamLeft.Score, game.TeamRight.Score));
            if (number == 3) break;

            statuses.Clear();
            Scene.FindFirst<GameLogicCommands>()!.NextRound();
            scene.Require(() => game.CurrentRound is RoundOnline { State: RoundState.Started } next && next.Number == number + 1, $"round {number + 1}");
            var waiting = Assert.Single(statuses, s => s.Status == NetworkedGameBootstraper.WAITING);
            var started = Time.GameTime;
            Assert.Equal(NetworkedGameBootstraper.IMPOSTOR_NEXT_START, started - waiting.At, 0.05f);
            Assert.Equal(impostors, game.TeamRight.Players);
        }
        Assert.Equal(GameState.Ended, game.State);
        Assert.Same(game.TeamRight, game.GetWinner());
    }
}
