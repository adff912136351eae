/*
 * Checks the "board" messages phones receive, first as watchers of a full room and then as players
 * of a Selfish round. Each test starts its own PartyScene and joins TestPhones over loopback
 * sockets. It waits for messages through WhileRunningAsync, which keeps the game's frames running
 * on the test's thread meanwhile. Warnings a test provokes are listed in Expected before the joins
 * that cause them.
 */
using System.Text.Json.Nodes;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace HubTests.Controller;

/// <summary>The board message and the watchers over real loopback WebSockets against the real "Main" scene.</summary>
public sealed class PartyBoardTests
{
    [Fact]
    public async Task Eight_seated_and_eight_watching_hold_the_seventeenth_is_turned_away_and_a_seat_goes_to_the_watcher_who_asks()
    {
        await using var party = await PartyScene.StartAsync();
        party.Expected.AddRange(["Too many players!", "phones are already seated"]);
        var seated = new List<TestPhone>();
        for (int i = 1; i <= 8; i++) seated.Add((await party.JoinAsync($"uid-seat-{i:00}", "P" + i)).Phone);
        // JoinAsync ends with the hub's answer, while the game seats the player as frames run.
        // Waiting for all eight makes sure the next phones find the room full.
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 8));
        var watchers = new List<(TestPhone Phone, int Id)>();
        for (int i = 9; i <= 16; i++) watchers.Add(await party.JoinAsync($"uid-watch-{i:00}", "W" + i));

        // Each refused phone hears the error exactly as before, then a watcher's board of the room.
        foreach (var (phone, _) in watchers)
        {
            var error = await party.WhileRunningAsync(phone.NextAsync(m => (string?)m["type"] == "error"));
            Assert.Equal("""{"type":"error","code":1}""", error.ToJsonString());
            var board = await party.WhileRunningAsync(phone.NextAsync(m => (string?)m["type"] == "board"));
            Assert.Equal((true, false, 8), ((bool)board["watch"]!, (bool)board["seat"]!, board["scores"]!.AsArray().Count));
        }
        // The sequences are compared in order, so the watchers must be kept in the order they
        // joined.
        Assert.Equal(watchers.Select(w => w.Id), Vantora.GameLogic.Controller.Watchers);
        var seventeenth = await TestPhone.ConnectAsync(party.SocketUri, party.Hub.BaseAddress);
        // The hello is sent by hand, since HelloAsync returns a device id and this phone is
        // answered with "full".
        await seventeenth.SendTextAsync("""{"hub":"hello","uid":"uid-late-17","nickname":"Late"}""");
        Assert.Equal("full", (string?)(await seventeenth.NextAsync(m => m["hub"] is not null))["hub"]);

        // Asking for a seat while none is free changes nothing; once one frees, the first to ask takes it.
        var (first, firstId) = watchers[3];
        var (second, secondId) = watchers[5];
        await first.RequestAsync("take-seat", party.Hub.GetServerTime());
        // A refused request gives no event to wait for, so a fixed few frames pass before the
        // count is checked.
        party.Host.RunFrames(5);
        Assert.Equal(8, party.Model.Players.Count);
        await seated[0].LeaveAsync();
        var offer = await party.WhileRunningAsync(second.NextAsync(m => (string?)m["type"] == "board" && (bool?)m["seat"] == true));
        // Eight seated less the one that left makes seven scores, so this board was made while the
        // seat was still free.
        Assert.Equal(7, offer["scores"]!.AsArray().Count);
        // Two sockets give no order between them: the second asks once the first has been heard.
        await first.RequestAsync("take-seat", party.Hub.GetServerTime());
        Assert.True(await party.RunUntilAsync(() => party.PlayerOf(firstId) is not null), "the watcher never took the seat");
        await second.RequestAsync("take-seat", party.Hub.GetServerTime());
        var config = await party.WhileRunningAsync(first.NextAsync(m => (string?)m["type"] == "config"));
        // The list starts at W9, so index 3 is W12: the config reached the watcher who asked
        // first.
        Assert.Equal("W12", (string?)config["nickname"]);
        Assert.False(string.IsNullOrEmpty((string?)config["shape"]));
        party.Host.RunFrames(5);
        Assert.Null(party.PlayerOf(secondId));
        Assert.Equal(8, party.Model.Players.Count);
        // Taking a seat must also end the watching, while the phone that came too late stays a
        // watcher.
        Assert.DoesNotContain(firstId, Vantora.GameLogic.Controller.Watchers);
        Assert.Contains(secondId, Vantora.GameLogic.Controller.Watchers);
        foreach (var phone in seated.Concat(watchers.Select(w => w.Phone)).Append(seventeenth)) await phone.DisposeAsync();
    }

    [Fact]
    public async Task In_selfish_the_board_carries_the_score_and_at_the_end_the_rank_among_the_round()
    {
        await using var party = await PartyScene.StartAsync();
        var (ada, adaId) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, benId) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        var round = (RoundSelfish)party.StartRound(GameMode.Selfish);
        var first = round.Tower.Players[0];
        // Which phone starts is read from the tower's player order, so the test holds whoever
        // begins.
        var (onTurn, other) = first == party.PlayerOf(adaId) ? (ada, ben) : (ben, ada);
        var turn = await party.WhileRunningAsync(other.NextAsync(m => (string?)m["type"] == "board" && m["turn"] is not null));
        // With two players the waiting one is 1 turn away, and the one on turn is 0 away.
        Assert.Equal((first.Nickname, false, 1), ((string?)turn["turn"]!["nickname"], (bool)turn["turn"]!["you"]!, (int)turn["turnsToGo"]!));
        var mine = await party.WhileRunningAsync(onTurn.NextAsync(m => (string?)m["type"] == "board" && m["turn"] is not null));
        Assert.Equal((true, 0), ((bool)mine["turn"]!["you"]!, (int)mine["turnsToGo"]!));

        // The points go straight into the model, so no block has to be dropped to get a known
        // score of 120.
        party.PlayerOf(benId)!.AddScore(120, isPerfectScore: false);
        var scored = await party.WhileRunningAsync(ben.NextAsync(m => (string?)m["type"] == "board" && (int?)m["score"] == 120));
        Assert.Equal("", (string?)scored["malus"]);
        round.Close(party.PlayerOf(adaId));
        var result = await party.WhileRunningAsync(ben.NextAsync(m => (string?)m["type"] == "board" && m["result"] is not null));
        // Ben's 120 stands against Ada, who was given no points, which makes rank 1 of 2.
        Assert.Equal((1, 2, 120), ((int)result["result"]!["rank"]!, (int)result["result"]!["of"]!, (int)result["result"]!["score"]!));
        Assert.Null(result["turn"]);
        await ada.DisposeAsync();
        await ben.DisposeAsync();
    }
}
