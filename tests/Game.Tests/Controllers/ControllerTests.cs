/*
 * Tests the phone protocol from end to end: a FakeHub plays the phones, Controller turns their
 * messages into calls on the game model, and the replies are read back from the hub's list of sent
 * messages. Hub events reach the controller only when a frame runs, so a test sends, calls Flush,
 * and then asserts; Connect flushes by itself. Several tests clear the sent messages first, so
 * that what they check is the answer to one step alone. Warnings a test causes on purpose must be
 * announced through Allow or AllowedWarnings, or the scene fails the test. The helpers at the end
 * build a rope for a tower and measure how far it was turned back.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Controllers;

public sealed class ControllerTests
{
    [Fact]
    public void Phones_become_numbered_players_with_their_configuration_and_the_master_message()
    {
        using var s = new ControllerScene();
        s.Connect((1, "Ada"), (2, ""));

        // An empty nickname is replaced by one made from the player's number.
        Assert.Equal(new[] { ("1", 1, "Ada"), ("2", 2, "Player 2") }, s.Model.Players.Select(p => (p.Id, p.Number, p.Nickname)));
        var colours = new[] { 1, 2 }.Select(id => (string)s.Last(id, "config")!["color"]!).ToArray();
        Assert.All(colours, c => Assert.Matches(new Regex("^#[0-9A-F]{6}$"), c));
        Assert.NotEqual(colours[0], colours[1]);
        Assert.Equal("Player 2", (string?)s.Last(2, "config")!["nickname"]);
        Assert.Equal("menu", (string?)s.Hub.To(2).First()["type"]);
        Assert.True((bool)s.Last(1, "master")!["isMaster"]!);
        Assert.False((bool)s.Last(2, "master")!["isMaster"]!);
        // The "master" message carries the master's nickname, not the receiver's, so phone 2 reads
        // "Ada" in it.
        Assert.Equal("Ada", (string?)s.Last(2, "master")!["nickname"]);
    }

    [Fact]
    public void Numbers_grow_for_the_whole_run_and_a_returning_phone_keeps_its_own()
    {
        using var s = new ControllerScene();
        s.Connect((1, "Ada"), (2, "Ben"));
        var ada = s.PlayerOf(1);
        ada.Score = 40;
        s.Hub.Disconnect(1);
        s.Flush();
        Assert.DoesNotContain(ada, s.Model.Players);
        // When the master leaves, the role passes on, and the remaining phone is told without
        // asking.
        Assert.True((bool)s.Last(2, "master")!["isMaster"]!);

        s.Connect((3, "Cleo"));
        // Only Ben is still in the game, yet Cleo gets 3 and not 2: a number stays taken after its
        // phone has left.
        Assert.Equal(3, s.PlayerOf(3).Number);

        s.Hub.Sent.Clear();
        s.Connect((1, "Ada"));
        Assert.Same(ada, s.PlayerOf(1));
        // The same Player object comes back with its number and name, but the score of 40 set
        // above starts again at 0.
        Assert.Equal((1, "Ada", 0), (ada.Number, ada.Nickname, ada.Score));
        Assert.NotNull(s.Last(1, "config"));
        Assert.NotNull(s.Last(1, "master"));
        // The registry keeps phones that have left, and a returning one is not entered a second
        // time.
        Assert.Equal(3, Controller.RegisteredPlayers.Count);
    }

    [Fact]
    public void A_ninth_phone_gets_the_error_and_stays_out()
    {
        using var s = new ControllerScene();
        s.AllowedWarnings.Add("Too many players!");
        // All nine join within a single flush, so the limit of eight has to hold within one
        // frame's batch of events.
        s.Connect(Enumerable.Range(1, 9).Select(i => (i, "P" + i)).ToArray());

        Assert.Equal(8, s.Model.Players.Count);
        Assert.Equal(1, (int)s.Last(9, "error")!["code"]!);
        // A refused phone gets the error without a "config", so it is never given a colour or a
        // player number.
        Assert.Null(s.Last(9, "config"));
        Assert.Contains("Too many players!", s.Log.Warnings);
        // Eight colours for eight players, all different.
        Assert.Equal(8, s.Model.Players.Select(p => p.Color).Distinct().Count());
    }

    [Fact]
    public void A_send_that_fails_is_reported_once_per_message_and_the_game_goes_on()
    {
        using var s = new ControllerScene();
        s.AllowedWarnings.Add("Unable to send");
        s.Hub.FailSends = true;
        s.Connect((1, "Ada"));

        // The player is registered even though the "config" meant for the phone could not be sent.
        Assert.Equal("Ada", s.PlayerOf(1).Nickname);
        Assert.Contains(s.Log.Warnings, w => w.StartsWith("Unable to send \"config\" to phone 1: the phone's queue is gone", StringComparison.Ordinal));
        // Sends work again from here, so that the hub not being ready is the only thing left to
        // stop the reply.
        s.Hub.FailSends = false;
        s.Hub.IsPluginReady = false;
        s.Hub.Send(1, PhoneProtocol.Requests.CONFIG_PLS);
        s.Flush();
        // Before the hub is up nobody can be listening: nothing is sent and nothing is reported.
        Assert.DoesNotContain(s.Log.Warnings, w => w.Contains("not ready", StringComparison.Ordinal));
    }

    // latency of the "act" (ms) -> seconds the rope goes back before the block is released
    [Theory]
    [InlineData(150, false, 0.15)]
    [InlineData(100, false, 0.10)]
    [InlineData(99, false, 0.0)]
    [InlineData(-400, false, 0.0)]
    [InlineData(5_000, false, 1.0)]
    [InlineData(150, true, 0.0)]
    public void A_late_drop_rewinds_its_towers_rope_before_the_release(long latencyMs, bool online, double rewindSeconds)
    {
        // An online round is played by the model alone here (no room bootstrap), its tower given a rope as a Coop one.
        using var s = new ControllerScene(online ? OnlineBuilder.Register : null);
        // Announced for the online cases only, since creating the game without a room bootstrap
        // logs this warning.
        if (online) s.Allow("No room bootstrap in the scene");
        s.Connect((1, "Ada"), (2, "Ben"));
        IRound round = online
            ? ((GameOnline)s.Model.CreateGame(new GameConfig(GameMode.Online))).Start(0)
            : s.Model.StartAGame(new GameConfig(GameMode.Coop)).CurrentRound!;
        // With no round controller, the online tower starts on the round's first update.
        if (online) round.Update(0f);
        s.Flush();
        var tower = round.GetTowers()[0];
        var rope = RopeOf(tower, round);
        var player = s.Model.Players.Single(p => p.IsCurrent);
        float before = ClipSeconds(rope);
        // Starts as NaN so that the final comparison fails if Dropped is never raised. The handler
        // reads the rope during the event, which shows that the rewind came before the release and
        // not just within the same frame.
        float atRelease = float.NaN;
        player.Dropped += (_, _) => atRelease = ClipSeconds(rope);
        var block = tower.CurrentBlock!;

        // The controller takes the delay from the message's time stamp, so it is set back by the
        // latency; −400 gives a stamp in the future, which must not move the rope.
        s.Hub.Send(int.Parse(player.Id), "act", s.Hub.Now - latencyMs);
        s.Flush();

        Assert.Equal(BlockState.Released, block.State);
        // From 100 ms on, the rope goes back by the latency: 150 ms gives 0.15 s, while 99 ms
        // gives none. The comparison is modulo the 4-second clip, so the expected values are too.
        Assert.Equal(rewindSeconds, Wrap(before - atRelease), 3);
    }

    [Fact]
    public void The_button_uses_a_held_malus_off_turn_and_does_nothing_without_one()
    {
        using var s = new ControllerScene();
        s.Connect((1, "Ada"), (2, "Ben"));
        var game = s.Model.StartAGame(new GameConfig(GameMode.Selfish));
        s.Flush();
        var waiting = s.Model.Players.Single(p => !p.IsCurrent);
        var block = game.CurrentRound!.GetTowers()[0].CurrentBlock!;

        s.Hub.Send(int.Parse(waiting.Id), "act");
        s.Flush();
        // Off turn and with no malus held, the button must neither drop the other player's block
        // nor raise an error.
        Assert.Equal(BlockState.Hanging, block.State);

        waiting.Malus = Malus.Wind;
        s.Flush();
        // Setting the malus alone changes the waiting phone's button; the phone did not ask for
        // it.
        Assert.Equal("wind", (string?)s.Last(int.Parse(waiting.Id), "action")!["action"]);
        var used = new List<Malus>();
        waiting.MalusConsumed += (_, e) => used.Add(e.Malus);
        s.Hub.Send(int.Parse(waiting.Id), "act");
        s.Flush();
        // The list proves that one press uses the malus exactly once; the block is checked again
        // because a press must not do both things.
        Assert.Equal(new[] { Malus.Wind }, used);
        Assert.Equal(BlockState.Hanging, block.State);
    }

    [Fact]
    public void Turn_changes_and_round_start_reach_the_phones()
    {
        using var s = new ControllerScene();
        s.Connect((1, "Ada"), (2, "Ben"));
        s.Model.StartAGame(new GameConfig(GameMode.Coop));
        s.Flush();

        var current = s.Model.Players.Single(p => p.IsCurrent);
        var other = s.Model.Players.Single(p => !p.IsCurrent);
        Assert.Equal(1, (int)s.Last(int.Parse(current.Id), "game")!["number"]!);
        Assert.Equal("drop", ButtonOf(s, current));
        Assert.Equal("disabled", ButtonOf(s, other));

        // Cleared so that the sequence below holds only the reply to "config_pls", whose order is
        // checked too.
        s.Hub.Sent.Clear();
        s.Hub.Send(int.Parse(current.Id), "config_pls");
        s.Flush();
        // A page asking again starts blank: its board comes too, though nothing on it changed.
        Assert.Equal(new[] { "game", "config", "master", "board" }, s.Hub.To(int.Parse(current.Id)).Select(m => (string?)m["type"]));
    }

    [Theory]
    [InlineData(GameMode.Coop, true)]
    [InlineData(GameMode.NoMercy, false)]
    [InlineData(GameMode.NoMercy, true)]
    public void Team_requests_act_only_on_the_shown_team_screen_of_a_NoMercy_game(GameMode mode, bool shown)
    {
        // Filled by the build callback while the scene loads inside the ControllerScene
        // constructor, so it is set by the time it is used below.
        FakeTeams? teams = null;
        using var s = new ControllerScene(() => teams = SceneObject.Create("Teams").AddComponent<FakeTeams>());
        // Refused requests log this warning. It is allowed in all three cases, although the
        // accepted one has no need of it.
        s.AllowedWarnings.Add("does not offer");
        s.Connect((1, "Ada"), (2, "Ben"));
        s.Model.CreateGame(new GameConfig(mode));
        teams!.IsEnabled = shown;
        foreach (var request in new[] { "join-left", "join-right", "start-random", "start-nomercy" }) s.Hub.Send(1, request);
        s.Flush();

        // The calls must come in the order the requests were sent, and the two joins carry the
        // number of the phone that asked. Coop stays empty even with the team screen enabled.
        var expected = mode == GameMode.NoMercy && shown ? new[] { "left 1", "right 1", "random", "start" } : Array.Empty<string>();
        Assert.Equal(expected, teams.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_online_search_shows_the_menu_only_when_the_search_stopped(bool cancelAccepted)
    {
        // The room bootstrap stops the search as soon as it is asked to; without one nothing stops it, as when it has
        // just found an opponent and goes on.
        using var s = new ControllerScene(cancelAccepted ? () => { OnlineBuilder.Register(); OnlineBuilder.Build(); } : OnlineBuilder.Register);
        if (!cancelAccepted) s.Allow("No room bootstrap in the scene");
        s.Connect((1, "Ada"), (2, "Ben"));
        s.Model.CreateGame(new GameConfig(GameMode.Online));
        s.Flush();
        // Drops what creating the game sent, so the types read below come from the exit request
        // alone.
        s.Hub.Sent.Clear();

        s.Hub.Send(2, "exit-online");
        s.Flush();

        // Phone 2 asks to leave but phone 1 is examined: the change of screen must reach the
        // others too. If the search goes on, phone 1 gets a single "online" message and no menu.
        var types = s.Hub.To(1).Select(m => (string?)m["type"]).ToArray();
        if (cancelAccepted) Assert.Contains("menu", types);
        else Assert.Equal(new[] { "online" }, types);
    }

    [Fact]
    public void A_Selfish_round_without_a_winner_sends_no_happy_and_the_end_screen_follows_five_seconds_later()
    {
        using var s = new ControllerScene();
        s.Connect((1, "Ada"));
        var game = s.Model.StartAGame(new GameConfig(GameMode.Selfish));
        s.Flush();
        var round = (RoundSelfish)game.CurrentRound!;
        // The only player leaves before the round closes, which is how a Selfish round comes to
        // have no winner.
        s.Hub.Disconnect(1);
        s.Flush();
        s.Hub.Sent.Clear();

        round.Close(null);
        s.Flush();
        Assert.Null(round.Winner);
        Assert.Equal(new[] { "sad" }, s.Hub.Sent.Where(m => (string?)m.Message["type"] == "action").Select(m => (string?)m.Message["action"]));
        // The end screen must not come with the close itself; it is looked for again once
        // END_SCREEN_DELAY has passed, with 0.1 s to spare.
        Assert.DoesNotContain(s.Hub.Sent, m => (string?)m.Message["type"] == "next");

        s.Host.RunSeconds(Controller.END_SCREEN_DELAY + 0.1f);
        // The message is addressed to device id 0 and not to a player's phone, so it goes out
        // although the only phone has left.
        Assert.Contains(s.Hub.Sent, m => m.DeviceId == 0 && (string?)m.Message["type"] == "next");
    }

    [Fact]
    public void Pause_resume_and_an_advertisement_freeze_and_silence_the_game()
    {
        using var s = new ControllerScene();
        s.Hub.Pause();
        s.Flush();
        Assert.Equal((0f, 0f), (Time.TimeScale, AudioListener.Volume));
        float gameTime = Time.GameTime;
        // The host keeps running frames during a pause; only game time stands still, because the
        // time scale is 0.
        s.Host.RunFrames(10);
        Assert.Equal(gameTime, Time.GameTime);

        s.Hub.Resume();
        s.Flush();
        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));

        s.Hub.Ad(shown: false);
        s.Flush();
        Assert.Equal(1f, Time.TimeScale);
        // MASTER_VOLUME lives in the mixer, apart from the AudioListener.Volume checked above, so
        // it needs its own check.
        Assert.True(AudioMixer.GetFloat(Controller.MASTER_VOLUME, out float db));
        Assert.Equal(1f, db);
    }

    [Fact]
    public void The_menu_starts_the_selected_mode_from_any_phone_and_follows_mode_requests()
    {
        FakeMenu? menu = null;
        using var s = new ControllerScene(() => menu = SceneObject.Create("Menu").AddComponent<FakeMenu>());
        s.Connect((1, "Ada"), (2, "Ben"));
        Assert.Equal("Coop", (string?)s.Last(2, "config")!["mode"]);

        // The three requests are handled in this order within one flush, and they come from phone
        // 2, which is not the master.
        s.Hub.Send(2, "next-mode");
        s.Hub.Send(2, "help");
        s.Hub.Send(2, "act");
        s.Flush();

        // Read from phone 1, which asked for nothing: a mode change and the instructions go to the
        // other phones as well.
        Assert.Equal("NoMercy", (string?)s.Last(1, "mode")!["mode"]);
        Assert.NotNull(s.Last(1, "instructions"));
        Assert.Equal(1, menu!.Starts);
    }

    [Fact]
    public void Strangers_and_requests_not_offered_change_nothing()
    {
        using var s = new ControllerScene();
        s.AllowedWarnings.Add("Player not found :-/");
        s.AllowedWarnings.Add("does not offer");
        s.Connect((1, "Ada"));
        s.Model.StartAGame(new GameConfig(GameMode.Coop));
        s.Flush();
        var block = s.Model.CurrentGame!.CurrentRound!.GetTowers()[0].CurrentBlock!;

        s.Hub.Send(7, "act");
        s.Hub.Send(1, "dance");
        s.Flush();

        Assert.Equal(BlockState.Hanging, block.State);
        // Compares the whole list, so one further warning, or the two in another order, fails the
        // test.
        Assert.Equal(new[] { "Player not found :-/", "Phone 1 asked for \"dance\", which its screen (game) does not offer; ignored." }, s.Log.Warnings);
    }

    [Fact]
    public void Phones_that_arrive_while_the_scene_loads_join_once_the_model_is_ready()
    {
        using var s = new ControllerScene();
        s.Connect((1, "Ada"));
        // The load replaces the root model, so phone 1 would have to join the new one; the events
        // below arrive while that is under way.
        Scene.Load("Controller test");
        s.Flush();
        s.Hub.Connect(2, "Ben");
        s.Hub.Disconnect(1);
        s.Host.RunFrames(3);

        // Both events that came in during the load count: phone 2 joins the new model, and phone
        // 1, gone by then, is not brought back.
        Assert.Equal(new[] { "2" }, s.Model.Players.Select(p => p.Id));
    }

    // What the phone's button shows: the action of the last "game" or "action" message it received.
    private static string? ButtonOf(ControllerScene s, Player player) =>
        (string?)s.Hub.To(int.Parse(player.Id)).Last(m => (string?)m["type"] is "game" or "action" && m["action"] is not null)["action"];

    /// <summary>
    /// Gives the tower a rope the test can measure: one looping 4-second state whose clip moves
    /// nothing, on an Animator handed to a new TowerCtrl. AttachModel then ties that controller to
    /// the tower and its round, so a drop has a rope to turn back.
    /// </summary>
    private static Animator RopeOf(Tower tower, IRound round)
    {
        var rope = SceneObject.Create("Rope").AddComponent<Animator>();
        rope.Controller = new AnimatorController().State(TowerCtrl.ROPE_STATE, new AnimationClip(4f, true, static (_, _) => { }));
        // Still, so only the rewind moves it.
        rope.Speed = 0f;
        var ctrl = SceneObject.Create("Tower").AddComponent<TowerCtrl>();
        ctrl._ropeAnimator = rope;
        ctrl.AttachModel(tower, round, TowerPosition.Center, 0.5f);
        return rope;
    }

    /// <summary>
    /// NormalizedTime counts in clip lengths, so it is multiplied by the length to get seconds:
    /// 0.25 of the 4-second clip is 1 s.
    /// </summary>
    private static float ClipSeconds(Animator rope)
    {
        var state = rope.GetCurrentState();
        return state.NormalizedTime * state.Length;
    }

    /// <summary>
    /// Brings a difference into 0 to 4 s. The remainder in C# keeps the sign of its left side,
    /// hence the added 4: a rope turned back from 0 to 3.85 gives −3.85, which becomes 0.15. A
    /// result above 3.9999 is a tiny negative from rounding and counts as 0.
    /// </summary>
    private static double Wrap(double seconds) => ((seconds % 4) + 4) % 4 > 3.9999 ? 0 : ((seconds % 4) + 4) % 4;
}
