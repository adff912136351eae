/*
 * Checks that a party survives what phones do over an evening: dropping out, coming back,
 * reconnecting in bursts, renaming, pausing and pressing buttons that are not on offer. Two kinds
 * of departure run through the tests: LeaveAsync gives the seat up, while closing the socket with
 * DisposeAsync leaves the seat waiting as away until the grace runs out. The tests change the hub
 * through phones, run frames until the model or the screen follows, and then compare both with
 * what was noted before. Controller's player registry and number counter are static, so they are
 * read through the type and not through the scene. Drain empties a phone's inbox, either to
 * discard old messages or to prove that an unwanted one did not come.
 */
using System.Text.Json.Nodes;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace HubTests.Controller;

/// <summary>A party's evening against the real "Main" scene over loopback: drops, blips, renames, storms and pauses.</summary>
public sealed class PartySurvivalTests
{
    [Fact]
    public async Task A_refused_ninth_phone_never_leads_and_the_next_master_is_announced_once()
    {
        // Leadership must follow seats and not connections, so a phone that was refused a seat
        // stays connected here while the eight seated ones leave.
        await using var party = await PartyScene.StartAsync();
        party.Expected.AddRange(["Too many players!", "is not the master phone"]);
        var phones = new List<TestPhone>();
        for (int i = 1; i <= 8; i++) phones.Add((await party.JoinAsync($"uid-phone-{i:00}", "P" + i)).Phone);
        var (ghost, ghostId) = await party.JoinAsync("uid-ghost-09", "Ghost");
        // The refusal has to be settled before the others leave, or the ghost could take a freed
        // seat.
        await party.WhileRunningAsync(ghost.NextAsync(m => (string?)m["type"] == "error"));
        Assert.True(await party.RunUntilAsync(() => party.Hub.GetMasterControllerDeviceId() == 1));

        // Every seated phone leaves: the refused one stays connected but does not lead, and cannot pause.
        foreach (var phone in phones) await phone.LeaveAsync();
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 0));
        // Zero means that nobody leads, although the ghost is still connected.
        Assert.Equal(0, party.Hub.GetMasterControllerDeviceId());
        // Nothing is awaited after this send. The join that follows runs frames, and the pause is
        // checked once Nia is seated.
        await ghost.SendTextAsync("""{"hub":"pause"}""");
        var (next, nextId) = await party.JoinAsync("uid-next-10", "Nia");
        Assert.True(await party.RunUntilAsync(() => party.PlayerOf(nextId) is not null));
        Assert.Equal(nextId, party.Hub.GetMasterControllerDeviceId());
        Assert.False(party.Hub.IsPaused);
        var master = await party.WhileRunningAsync(next.NextAsync(m => (string?)m["type"] == "master"));
        Assert.Equal(("Nia", true), ((string?)master["nickname"], (bool)master["isMaster"]!));
        // The master flag is read only from state messages, since the left side of the condition
        // rules out the others first.
        Assert.DoesNotContain(await Drain(party, ghost), m => (string?)m["hub"] == "state" && (bool)m["isMaster"]!);
        await next.DisposeAsync();
        await ghost.DisposeAsync();
    }

    [Fact]
    public async Task A_phone_silent_on_its_turn_is_away_keeps_the_turn_through_the_grace_then_the_turn_passes()
    {
        // The short ping interval and grace let the silence be noticed and the seat expire well
        // inside the 10 seconds that a RunUntilAsync call allows.
        await using var party = await PartyScene.StartAsync(o => { o.PingIntervalSeconds = 0.2; o.AwayGraceSeconds = 1.5; });
        using var silent = await TestPhone.SilentAsync(party.SocketUri, party.Hub.BaseAddress, "uid-ada-0001");
        var (ben, benId) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        // The silent phone gives no nickname here, and its player is found under the name Ghost.
        var ada = party.Model.Players.Single(p => p.Nickname == "Ghost");
        var controller = Scene.FindFirst<Vantora.GameLogic.Controller>()!;
        var awayEvents = new List<bool>();
        // Collects the away changes, so that their number and order can be checked at the end and
        // not just the last state.
        controller.PlayerAwayChanged += (_, e) => awayEvents.Add(e.IsAway);
        party.StartRound(GameMode.Coop);
        // The silent phone holds the turn.
        if (!ada.IsCurrent) Assert.True(await party.RunUntilAsync(() => ada.IsCurrent || party.PlayerOf(benId)!.IsCurrent));
        // Whoever is on turn at this point is noted, because the next checks ask only that going
        // away does not move the turn.
        var onTurn = party.Model.Players.Single(p => p.IsCurrent);

        Assert.True(await party.RunUntilAsync(() => Vantora.GameLogic.Controller.IsAway(ada)), "the silent phone was never noticed");
        Assert.Contains(ada, party.Model.Players);
        // Being away alone changes neither the seat nor the turn; both last until the grace ends.
        Assert.Same(onTurn, party.Model.Players.Single(p => p.IsCurrent));
        Assert.True(await party.RunUntilAsync(() => !party.Model.Players.Contains(ada)), "the away phone never left");
        // One event in all: the phone went away once, and its final departure is not reported as a
        // return.
        Assert.Equal([true], awayEvents);
        Assert.True(await party.RunUntilAsync(() => party.PlayerOf(benId)!.IsCurrent), "the turn never passed to the phone still here");
        await ben.DisposeAsync();
    }

    [Fact]
    public async Task A_blip_keeps_the_seat_colour_and_turn_and_the_game_sees_neither_a_leave_nor_a_join()
    {
        // A grace of 15 seconds outlasts the 10 seconds of a single RunUntilAsync wait, so the
        // seat does not expire while one wait is still running.
        await using var party = await PartyScene.StartAsync(o => o.AwayGraceSeconds = 15);
        var (ada, adaId) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, benId) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        var round = party.StartRound(GameMode.Coop);
        // Either phone may have the first turn, so the test takes the current player and works out
        // the matching socket and uid from its id.
        var player = party.Model.Players.Single(p => p.IsCurrent);
        var colour = player.Color;
        var block = Scene.FindFirst<TowerCtrl>()!.Tower!.CurrentBlock!;
        // The counter is noted before the blip, because a repeated join would advance it even if
        // the player looked the same afterwards.
        int numbers = Vantora.GameLogic.Controller.CurrentNumber;
        var phoneOfTurn = player.Id == adaId.ToString(System.Globalization.CultureInfo.InvariantCulture) ? ada : ben;
        string uid = phoneOfTurn == ada ? "uid-ada-0001" : "uid-ben-0002";
        // A copy is needed, since the model's own list would change along with the game and the
        // later comparison would prove nothing.
        var players = party.Model.Players.ToArray();

        // Closes the socket without saying goodbye, which is what makes this a blip and not a
        // leave.
        await phoneOfTurn.DisposeAsync();
        Assert.True(await party.RunUntilAsync(() => Vantora.GameLogic.Controller.IsAway(player)));
        // The player's card in play dims while the seat waits, and stands whole again on return.
        float CardAlpha() => Scene.FindObjectsOfType<PlayerDisplay>().Single(d => d.Player == player).Object.GetComponent<Plinth.UI.UiGroup>()?.Alpha ?? 1f;
        // A card without a UiGroup counts as fully opaque, so this passes only if a group was
        // really dimmed.
        Assert.Equal(PlayerDisplay.AWAY_ALPHA, CardAlpha());
        var overlay = Scene.FindFirst<JoinOverlay>()!;
        var (back, backId) = await party.JoinAsync(uid, player.Nickname);
        Assert.True(await party.RunUntilAsync(() => !Vantora.GameLogic.Controller.IsAway(player)));
        Assert.Equal(1f, CardAlpha());
        // The players must match in order as well as in number, so a leave followed by a join
        // would show up as a changed order.
        Assert.Equal(players, party.Model.Players);
        Assert.True(player.IsCurrent);
        Assert.Equal(colour, player.Color);
        Assert.Equal(BlockState.Hanging, block.State);
        Assert.Equal(RoundState.Started, round.State);
        // A join would have drawn a number, a leave would have returned the colour and ended the turn.
        Assert.Equal(numbers, Vantora.GameLogic.Controller.CurrentNumber);
        // The page asks where it is; the screen tells it its turn.
        await back.RequestAsync("config_pls", party.Hub.GetServerTime());
        // The action "drop" tells the returned phone that the hanging block is still its own to
        // release.
        var game = await party.WhileRunningAsync(back.NextAsync(m => (string?)m["type"] == "game"));
        Assert.Equal("drop", (string?)game["action"]);
        Assert.NotNull(overlay);
        await back.DisposeAsync();
        // The phone that blipped is already closed and its replacement was closed above, so only
        // the other one remains.
        await (phoneOfTurn == ada ? ben : ada).DisposeAsync();
    }

    [Fact]
    public async Task The_join_card_shows_a_dropped_phone_as_away_while_its_seat_waits()
    {
        await using var party = await PartyScene.StartAsync(o => o.AwayGraceSeconds = 15);
        var (ada, _) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        // The labels are found by their object's name and sorted, so the order in which the scene
        // lists the cards does not matter.
        static string[] States() => Scene.FindObjectsOfType<Plinth.UI.UiText>().Where(t => t.Object.Name == "State").Select(t => t.Text).Order().ToArray();
        Assert.True(await party.RunUntilAsync(() => States().SequenceEqual(["#1", "#2"])), string.Join(",", States()));

        await ben.DisposeAsync();
        Assert.True(await party.RunUntilAsync(() => States().SequenceEqual(["#1", "away"])), string.Join(",", States()));
        // The away phone still counts as a player, which is why its card stays and only the label
        // changes.
        Assert.Equal(2, party.Model.Players.Count);
        var (back, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => States().SequenceEqual(["#1", "#2"])), string.Join(",", States()));
        await back.DisposeAsync();
        await ada.DisposeAsync();
    }

    [Fact]
    public async Task A_reconnect_storm_of_one_phone_sends_the_others_nothing()
    {
        await using var party = await PartyScene.StartAsync();
        var (ada, _) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        var (cleo, _) = await party.JoinAsync("uid-cleo-003", "Cleo");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 3));
        // Clears the messages of the joins, so that the later drains hold only what the storm
        // caused.
        await Drain(party, ada);
        await Drain(party, ben);

        var sockets = new List<TestPhone>();
        for (int i = 0; i < 100; i++)
        {
            // The earlier sockets are left open on purpose until the end, so every hello comes in
            // while older connections of the same uid still exist.
            var again = await TestPhone.ConnectAsync(party.SocketUri, party.Hub.BaseAddress);
            await again.HelloAsync("uid-cleo-003", "Cleo");
            sockets.Add(again);
            // A frame runs at i = 0, 10, 20 and so on up to 90, so about ten hellos pile up
            // between frames.
            if (i % 10 == 0) party.Host.RunFrames(1);
        }
        var seenByAda = await Drain(party, ada);
        var seenByBen = await Drain(party, ben);
        // Other kinds of message are allowed; what must not reach the others is a new master
        // announcement or a new hub state.
        Assert.DoesNotContain(seenByAda, m => (string?)m["type"] == "master" || (string?)m["hub"] == "state");
        Assert.DoesNotContain(seenByBen, m => (string?)m["type"] == "master" || (string?)m["hub"] == "state");
        Assert.Equal(3, party.Model.Players.Count);
        foreach (var s in sockets) await s.DisposeAsync();
        await ada.DisposeAsync();
        await ben.DisposeAsync();
        await cleo.DisposeAsync();
    }

    [Fact]
    public async Task Departed_players_hold_no_picture_and_past_256_the_oldest_is_forgotten_with_a_warning()
    {
        await using var party = await PartyScene.StartAsync();
        party.Expected.Add("is forgotten and would come back as a new player");
        using var log = LogCapture.Start();
        Player? first = null;
        // Two more phones than the limit come and go, so the two oldest, S0 and S1, have to be
        // forgotten.
        for (int i = 0; i < Vantora.GameLogic.Controller.MAX_DEPARTED + 2; i++)
        {
            var (phone, id) = await party.JoinAsync($"uid-storm-{i:0000}", "S" + i);
            Assert.True(await party.RunUntilAsync(() => party.PlayerOf(id) is not null));
            // Keeps the player of the first round of the loop only, for the checks on S0 below.
            first ??= party.PlayerOf(id);
            await phone.LeaveAsync();
            // The departure must be complete before the next phone joins, so that players depart
            // in the order of their names and S0 is the oldest.
            Assert.True(await party.RunUntilAsync(() => party.PlayerOf(id) is null));
        }
        Assert.Equal(Vantora.GameLogic.Controller.MAX_DEPARTED, Vantora.GameLogic.Controller.RegisteredPlayers.Count);
        Assert.All(Vantora.GameLogic.Controller.RegisteredPlayers, p => Assert.Null(p.Picture));
        Assert.DoesNotContain(first!, Vantora.GameLogic.Controller.RegisteredPlayers);
        Assert.Contains(log.Warnings, w => w.Contains("\"S0\" (#1) is forgotten", StringComparison.Ordinal));

        // The same phone back (the hub still knows it by the same device id): the screen forgot it, so it is a new player.
        var (back, backId) = await party.JoinAsync("uid-storm-0000", "S0");
        await using (back)
        {
            Assert.True(await party.RunUntilAsync(() => party.PlayerOf(backId) is not null));
            Assert.NotSame(first, party.PlayerOf(backId));
            // The loop used up the numbers 1 to MAX_DEPARTED + 2, so a new player gets the next
            // one: with a limit of 256 that is 259.
            Assert.Equal(Vantora.GameLogic.Controller.MAX_DEPARTED + 3, party.PlayerOf(backId)!.Number);
        }
    }

    [Fact]
    public async Task A_rename_reaches_the_game_the_screen_and_every_phone()
    {
        await using var party = await PartyScene.StartAsync();
        var (ada, adaId) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        // Joining already brought messages of the kinds awaited below, and an old one with the
        // name Ada would be matched first if it were left in the inbox.
        await Drain(party, ada);
        await Drain(party, ben);

        // The spaces around the name must be trimmed, while the accent, the inner space and the
        // emoji have to survive.
        await ada.SendTextAsync("""{"hub":"rename","nickname":"  Adèle 🎈 "}""");
        var renamed = await party.WhileRunningAsync(ada.NextAsync(m => (string?)m["hub"] == "renamed"));
        Assert.Equal("Adèle 🎈", (string?)renamed["nickname"]);
        Assert.True(await party.RunUntilAsync(() => party.PlayerOf(adaId)!.Nickname == "Adèle 🎈"));
        var config = await party.WhileRunningAsync(ada.NextAsync(m => (string?)m["type"] == "config"));
        Assert.Equal("Adèle 🎈", (string?)config["nickname"]);
        // Ben hears of the new name through the master message, because Ada joined first and
        // leads.
        var master = await party.WhileRunningAsync(ben.NextAsync(m => (string?)m["type"] == "master"));
        Assert.Equal("Adèle 🎈", (string?)master["nickname"]);
        Assert.Equal("Adèle 🎈", party.Hub.GetNickname(adaId));
        await ada.DisposeAsync();
        await ben.DisposeAsync();
    }

    [Fact]
    public async Task While_the_master_pauses_the_screen_says_paused_and_who_can_resume()
    {
        await using var party = await PartyScene.StartAsync();
        var (ada, _) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        party.StartRound(GameMode.Coop);
        var overlay = Scene.FindFirst<PauseOverlay>()!;
        Assert.False(overlay.IsShown);

        await ada.SendTextAsync("""{"hub":"pause"}""");
        Assert.True(await party.RunUntilAsync(() => overlay.IsShown));
        Assert.Equal("Ada can resume on their phone", overlay.WhoCanResume);
        // Frames go on at a time scale of zero, so the overlay has to appear and disappear without
        // game time passing.
        Assert.Equal(0f, Time.TimeScale);
        await ada.SendTextAsync("""{"hub":"resume"}""");
        Assert.True(await party.RunUntilAsync(() => !overlay.IsShown));
        Assert.Equal(1f, Time.TimeScale);
        await ada.DisposeAsync();
        await ben.DisposeAsync();
    }

    [Fact]
    public async Task Next_or_home_sent_mid_round_is_ignored_with_a_warning_and_the_round_goes_on()
    {
        await using var party = await PartyScene.StartAsync();
        party.Expected.Add("does not offer");
        using var log = LogCapture.Start();
        var (ada, adaId) = await party.JoinAsync("uid-ada-0001", "Ada");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 1));
        var round = party.StartRound(GameMode.Coop);
        await ada.RequestAsync("next", party.Hub.GetServerTime());
        await ada.RequestAsync("home", party.Hub.GetServerTime());
        await ada.RequestAsync("join-left", party.Hub.GetServerTime());
        // The count must reach exactly three, one warning per request, so a request that was
        // silently accepted would make this wait fail.
        Assert.True(await party.RunUntilAsync(() => log.Warnings.Count(w => w.Contains("does not offer", StringComparison.Ordinal)) == 3));
        // Half a second of frames at 60 a second gives a wrongly accepted request time to end or
        // replace the round.
        party.Host.RunFrames(30);
        Assert.Same(round, party.Model.CurrentGame?.CurrentRound);
        Assert.Equal(RoundState.Started, round.State);
        // The whole text is compared, so the warning must name the phone's device id, the action
        // and the screen it was on.
        Assert.Contains($"Phone {adaId} asked for \"next\", which its screen (game) does not offer; ignored.", log.Warnings);
        await ada.DisposeAsync();
    }

    // Everything a phone received so far (while frames run), without waiting for more.
    private static async Task<List<JsonObject>> Drain(PartyScene party, TestPhone phone)
    {
        var seen = new List<JsonObject>();
        // Twenty rounds of one frame and a 5 ms pause give messages about a tenth of a second to
        // arrive; one that comes later is not in the result.
        for (int i = 0; i < 20; i++)
        {
            party.Host.RunFrames(1);
            await Task.Delay(5);
        }
        while (true)
        {
            // Taking a message removes it, so a second call returns only what has arrived since.
            var next = phone.TryTake();
            if (next is null) return seen;
            seen.Add(next);
        }
    }
}
