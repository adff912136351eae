/*
 * Plays scripted phones against a running game and checks what comes out on both sides: player
 * numbers, the limit of eight, the latency rewind, bad input and pausing. A test starts its own
 * PartyScene, joins phones, waits until the model has seated them and only then starts a round.
 * Phones send over the network while the game advances only when the test runs frames, so a check
 * on the game follows RunUntilAsync, and a wait for a phone's message goes through
 * WhileRunningAsync. The helpers at the end build the towers for the rewind test and read their
 * rope's position in seconds.
 */
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace HubTests.Controller;

/// <summary>The phone protocol over real loopback WebSockets against the real "Main" scene.</summary>
public sealed class PartyProtocolTests
{
    [Fact]
    public async Task Numbers_grow_over_the_run_and_a_phone_back_with_its_uid_takes_its_old_number()
    {
        await using var party = await PartyScene.StartAsync();
        var (ada, adaId) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));

        // The wait after this leave matters: Cleo must join a game that has already let Ada go, or
        // the next number would not show that a freed one stays unused.
        await ada.LeaveAsync();
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 1));
        var (cleo, cleoId) = await party.JoinAsync("uid-cleo-0003", "Cleo");
        Assert.True(await party.RunUntilAsync(() => party.PlayerOf(cleoId) is not null));
        // Only Ben is seated when Cleo joins, so counting seats would give 2. The 3 shows that
        // numbers come from a running count.
        Assert.Equal(3, party.PlayerOf(cleoId)!.Number);

        var (back, backId) = await party.JoinAsync("uid-ada-0001", "Ada");
        // The hub ties the device id to the uid, which is how the game can recognise the returning
        // phone.
        Assert.Equal(adaId, backId);
        Assert.True(await party.RunUntilAsync(() => party.PlayerOf(backId) is not null));
        Assert.Equal((1, "Ada"), (party.PlayerOf(backId)!.Number, party.PlayerOf(backId)!.Nickname));
        var config = await party.WhileRunningAsync(back.NextAsync(m => (string?)m["type"] == "config"));
        Assert.Equal("Ada", (string?)config["nickname"]);
        // Players stand in order of joining. Ada gets her old number back but not her old place,
        // so 1 comes last.
        Assert.Equal([2, 3, 1], party.Model.Players.Select(p => p.Number));
        await ben.DisposeAsync();
        await cleo.DisposeAsync();
        await back.DisposeAsync();
    }

    [Fact]
    public async Task A_ninth_phone_gets_the_error_with_code_1_and_stays_out_of_the_game()
    {
        await using var party = await PartyScene.StartAsync();
        using var log = LogCapture.Start();
        party.Expected.Add("Too many players!");
        var phones = new List<TestPhone>();
        for (int i = 1; i <= 8; i++) phones.Add((await party.JoinAsync($"uid-phone-{i:00}", "P" + i)).Phone);
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 8));

        // The hub still accepts the ninth phone's hello and gives it a device id; the refusal
        // arrives afterwards as a message.
        var (ninth, ninthId) = await party.JoinAsync("uid-phone-09", "P9");
        // Waiting for the error proves that the game has judged the ninth phone. Without it the
        // null check below could pass merely because the join had not arrived yet.
        var error = await party.WhileRunningAsync(ninth.NextAsync(m => (string?)m["type"] == "error"));
        Assert.Equal(1, (int)error["code"]!);
        Assert.Null(party.PlayerOf(ninthId));
        Assert.Equal(8, party.Model.Players.Count);
        Assert.Contains("Too many players!", log.Warnings);
        foreach (var phone in phones.Append(ninth)) await phone.DisposeAsync();
    }

    // how late the "act" is (ms), whether the round is online -> seconds the rope goes back before the release
    [Theory]
    [InlineData(150, false, 0.15)]
    [InlineData(99, false, 0.0)]
    [InlineData(150, true, 0.0)]
    public async Task A_late_act_rewinds_its_towers_rope_before_the_release(long latencyMs, bool online, double rewindSeconds)
    {
        await using var party = await PartyScene.StartAsync();
        var (phone, _) = await party.JoinAsync("uid-ada-0001", "Ada");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 1));
        var tower = online ? OnlineTowerWithARope(party) : Single(party);
        var block = tower.Tower!.CurrentBlock!;
        // The rope stands still, so only the rewind moves it.
        tower.BlockSpeed = 0f;
        // One frame passes with the rope's speed at zero before its position is sampled.
        party.Host.RunFrames(1);
        float before = RopeSeconds(tower);
        // Starts as NaN so that the final comparison fails if Dropped is not raised.
        float atRelease = float.NaN;
        // The position is taken inside the event, at the release itself, because the frames that
        // run until the wait ends could change what the animator reports.
        block.Player!.Dropped += (_, _) => atRelease = RopeSeconds(tower);

        // The game reads a clock that stands still: the stamp alone decides the latency.
        party.Clock.PinnedMs = 1_000_000;
        // With 150 ms the stamp is 1,000,000 - 150 = 999,850, so the act counts as 150 ms old
        // however long the socket really took.
        await phone.RequestAsync("act", party.Clock.PinnedMs.Value - latencyMs);
        Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Hanging), "the act never dropped the block");

        // Wrapping keeps the result right when the rewind crosses the loop's start: from 0.05 s
        // back to 3.90 s the difference is -3.85, which wraps to 0.15.
        Assert.Equal(rewindSeconds, Wrap(before - atRelease), 3);
        await phone.DisposeAsync();
    }

    // what the bad phone sends before the good phone presses, and the warning the hub logs for it
    public static TheoryData<string, string> BadPhones => new()
    {
        { "malformed", "malformed message" },
        { "oversize", "over 4096 bytes" },
        { "binary", "binary message" },
        { "unstamped", "without an integer \"serverTime\"" },
        { "flood", "more than 30 messages a second" },
    };

    /// <summary>
    /// The bad phone misbehaves first, then the phone on turn presses. The hub must log the
    /// matching warning, keep the connection open and still let the good press through.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPhones))]
    public async Task A_bad_phone_neither_crashes_nor_stalls_the_game(string kind, string warning)
    {
        await using var party = await PartyScene.StartAsync();
        using var log = LogCapture.Start();
        party.Expected.Add(warning);
        var (first, firstId) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (second, secondId) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        party.StartRound();
        var block = party.Model.CurrentGame!.CurrentRound!.GetTowers()[0].CurrentBlock!;
        // Who plays first is read from the block, because only the press of its own player is
        // expected to drop it. The bad phone is therefore the one not on turn, and its acts must
        // leave the block hanging.
        bool firstPlays = block.Player == party.PlayerOf(firstId);
        var (good, bad) = firstPlays ? (first, second) : (second, first);

        switch (kind)
        {
            case "malformed":
                await bad.SendTextAsync("""{"message":"act","serverTime":""");
                break;
            case "oversize":
                // The padding alone is 5000 characters, which takes an otherwise well-formed act
                // over the 4096-byte limit.
                await bad.SendTextAsync(new JsonObject { ["message"] = "act", ["serverTime"] = 1, ["pad"] = new string('x', 5000) }.ToJsonString());
                break;
            case "binary":
                await bad.SendBinaryAsync([0xFF, 0x00, 0x7B]);
                break;
            case "unstamped":
                await bad.SendTextAsync("""{"message":"act","serverTime":"now"}""");
                break;
            case "flood":
                // These 100 acts are stamped correctly and sent back to back, so only their rate
                // is wrong.
                for (int i = 0; i < 100; i++) await bad.RequestAsync("act", party.Hub.GetServerTime());
                break;
        }
        Assert.True(await party.RunUntilAsync(() => log.Warnings.Any(w => w.Contains(warning))), $"no warning with \"{warning}\": {string.Join(" | ", log.Warnings)}");
        long frame = Time.FrameCount;
        Assert.Equal(BlockState.Hanging, block.State);

        await good.RequestAsync("act", party.Hub.GetServerTime());
        Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Hanging), "the good phone's act never dropped the block");
        Assert.True(Time.FrameCount > frame);
        // Bad input costs the phone its message, not its connection or its seat.
        Assert.Equal(System.Net.WebSockets.WebSocketState.Open, bad.State);
        Assert.Equal(2, party.Model.Players.Count);
        Assert.Empty(log.Errors);
        await first.DisposeAsync();
        await second.DisposeAsync();
    }

    [Fact]
    public async Task Pause_and_resume_from_the_master_phone_freeze_and_thaw_the_game()
    {
        await using var party = await PartyScene.StartAsync();
        using var log = LogCapture.Start();
        party.Expected.Add("not the master phone");
        var (master, _) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (guest, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        party.StartRound();

        await guest.SendAsync(new JsonObject { ["hub"] = "pause" });
        Assert.True(await party.RunUntilAsync(() => log.Warnings.Any(w => w.Contains("not the master phone"))));
        // Two more frames give a wrongly accepted pause time to show in the time scale.
        party.Host.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);

        await master.SendAsync(new JsonObject { ["hub"] = "pause" });
        Assert.True(await party.RunUntilAsync(() => Time.TimeScale == 0f), "the master's pause never froze the game");
        float gameTime = Time.GameTime;
        // Frames still run during a pause; only game time stands still.
        party.Host.RunFrames(10);
        Assert.Equal(gameTime, Time.GameTime);
        // The guest also hears of the pause, and its own copy of the state says that it does not
        // lead.
        var state = await party.WhileRunningAsync(guest.NextAsync(m => (string?)m["hub"] == "state" && (bool?)m["paused"] == true));
        Assert.False((bool)state["isMaster"]!);

        await master.SendAsync(new JsonObject { ["hub"] = "resume" });
        Assert.True(await party.RunUntilAsync(() => Time.TimeScale == 1f), "the master's resume never thawed the game");
        party.Host.RunFrames(10);
        Assert.True(Time.GameTime > gameTime);
        await master.DisposeAsync();
        await guest.DisposeAsync();
    }

    private static TowerCtrl Single(PartyScene party)
    {
        party.StartRound();
        return Assert.Single(Scene.FindObjectsOfType<TowerCtrl>());
    }

    // A match against another screen played by the model alone (no room service), its tower given a rope of its own.
    private static TowerCtrl OnlineTowerWithARope(PartyScene party)
    {
        NetworkedGameBootstraper.TakesOnlineGames = false;
        var round = ((GameOnline)party.Model.CreateGame(new GameConfig(GameMode.Online))).Start(0);
        // With no round controller, the tower starts on the round's first update.
        round.Update(0f);
        party.Host.RunFrames(2);
        var rope = SceneObject.Create("Rope").AddComponent<Animator>();
        // The clip animates nothing; it only supplies a looping 4-second timeline, the same length
        // that Wrap assumes.
        rope.Controller = new AnimatorController().State(TowerCtrl.ROPE_STATE, new AnimationClip(4f, true, static (_, _) => { }));
        rope.Speed = 0f;
        var ctrl = SceneObject.Create("Tower").AddComponent<TowerCtrl>();
        // This controller is created bare, so its rope is assigned by hand before the model is
        // attached.
        ctrl._ropeAnimator = rope;
        ctrl.AttachModel(round.GetTowers()[0], round, TowerPosition.Center, 0.5f);
        return ctrl;
    }

    private static float RopeSeconds(TowerCtrl tower)
    {
        // Normalized time is a fraction of the clip: 0.25 of a 4-second clip is 1 second.
        var state = tower._ropeAnimator!.GetCurrentState();
        return state.NormalizedTime * state.Length;
    }

    // The rope's swing is a 4-second loop.
    private static double Wrap(double seconds)
    {
        // The remainder keeps the sign in C#, so -3.85 stays negative until 4 is added, giving
        // 0.15. The second remainder brings positive input back under 4.
        double s = ((seconds % 4) + 4) % 4;
        // A rounding error just below zero would wrap to almost 4, so it counts as no rewind.
        return s > 3.9999 ? 0 : s;
    }
}
