/*
 * Drives the phone page in a real browser and checks the effect in the game's own model, so a
 * click has to travel from page to hub to game before an assertion holds. Both tests share one
 * path: join, pick a mode and read its instructions, start, drop blocks until the round closes,
 * then begin round 2. Waits go through PartyScene: page conditions are handed to WhileRunningAsync
 * and model conditions to RunUntilAsync. Ada joins first and gives the menu commands; Ben's phone
 * shows that the screens follow on the other page.
 */
using Microsoft.Playwright;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace HubTests.Controller;

/// <summary>
/// Two phones in Chromium take a party from launch to the first drop of round 2, as players would: a mode change, the
/// instructions, the start, (for NoMercy) the teams, a round played until its tower falls, the results and "next".
/// </summary>
public sealed class BrowserFlowTests
{
    /// <summary>
    /// Limits each single wait for an element, not a whole test.
    /// </summary>
    private const int TIMEOUT_MS = 10_000;

    [BrowserFact]
    public async Task Coop_from_launch_to_the_first_drop_of_round_two()
    {
        await using var party = await PartyScene.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        // Disposal runs inside out: the browser closes first, then Playwright, and the party with
        // its hub last.
        using (playwright)
        await using (browser)
        {
            var (ada, ben) = await JoinTwoAsync(party, browser);
            await ChangeModeAndReadInstructionsAsync(party, ada, ben, "prev-mode", GameMode.Coop);
            await ada.ClickAsync("#screen-menu [data-request='act']");
            // The pattern checks the mode as well as the state, so a started round of another mode
            // would not pass.
            Assert.True(await party.RunUntilAsync(() => party.Model.CurrentGame is GameCoop { CurrentRound.State: RoundState.Started }), "the round never started");

            var first = party.Model.CurrentGame!.CurrentRound!;
            // Both phones are handed over because the turn may be with either player.
            await PlayUntilTheTowerFallsAsync(party, first, (ada, "Ada"), (ben, "Ben"));
            await NextRoundAsync(party, ada, ben, first);
        }
    }

    [BrowserFact]
    public async Task NoMercy_from_launch_through_team_creation_to_the_first_drop_of_round_two()
    {
        await using var party = await PartyScene.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var (ada, ben) = await JoinTwoAsync(party, browser);
            await ChangeModeAndReadInstructionsAsync(party, ada, ben, "next-mode", GameMode.NoMercy);
            await ada.ClickAsync("#screen-menu [data-request='act']");
            await party.WhileRunningAsync(Visible(ada, "#screen-team"));
            await party.WhileRunningAsync(Visible(ben, "#screen-team"));
            var game = Assert.IsType<GameNoMercy>(party.Model.CurrentGame);
            Assert.True(Scene.FindFirst<ViewTeamCreation>()!.IsEnabled);

            await ada.ClickAsync("[data-request='join-left']");
            await ben.ClickAsync("[data-request='join-right']");
            // The two choices come from separate phones and may arrive at different times, so the
            // start is pressed only once both sides have their player.
            Assert.True(await party.RunUntilAsync(() => game.TeamLeft.Players.Count == 1 && game.TeamRight.Players.Count == 1), "the teams were never made");
            // With one player on each side, finding Ada on the left also settles that Ben is on
            // the right.
            Assert.Equal("Ada", game.TeamLeft.Players[0].Nickname);
            await ada.ClickAsync("[data-request='start-nomercy']");
            // The countdown: 3, 2, 1, then the round.
            Assert.True(await party.RunUntilAsync(() => game.CurrentRound is { State: RoundState.Started }), "the round never started");

            var first = game.CurrentRound!;
            // Only Ada drops here; Ben's blocks are left alone, and her falling tower has to close
            // the round.
            await PlayUntilTheTowerFallsAsync(party, first, (ada, "Ada"));
            await NextRoundAsync(party, ada, ben, first);
        }
    }

    private static async Task<(IPage Ada, IPage Ben)> JoinTwoAsync(PartyScene party, IBrowser browser)
    {
        var ada = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Ada");
        // Ada must be seated before Ben opens the page, since the tests use her phone as the one
        // in command.
        await party.WhileRunningAsync(Visible(ada, "#screen-menu"));
        var ben = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Ben");
        await party.WhileRunningAsync(Visible(ben, "#screen-menu"));
        return (ada, ben);
    }

    private static async Task ChangeModeAndReadInstructionsAsync(PartyScene party, IPage master, IPage guest, string arrow, GameMode mode)
    {
        var menu = Scene.FindFirst<ViewStart>()!;
        await master.ClickAsync($"[data-request='{arrow}']");
        Assert.True(await party.RunUntilAsync(() => menu.SelectedMode == mode), $"the screen never turned to {mode}");
        // Both screens have a "help" button, so the selector names the screen: the first press
        // opens the instructions, the one below closes them.
        await master.ClickAsync("#screen-menu [data-request='help']");
        // Looked for on the guest's page although the master pressed, which proves that the screen
        // change reaches the other phone.
        await party.WhileRunningAsync(Visible(guest, "#screen-instructions"));
        Assert.True(menu.IsInstructionsVisible);
        await master.ClickAsync("#screen-instructions [data-request='help']");
        await party.WhileRunningAsync(Visible(master, "#screen-menu"));
        Assert.False(menu.IsInstructionsVisible);
    }

    // Each player drops when the rope is far out to a side (the block hangs about 2.1 from the middle at the ends of the
    // swing), so the tower soon falls.
    private static async Task PlayUntilTheTowerFallsAsync(PartyScene party, IRound round, params (IPage Page, string Nickname)[] phones)
    {
        for (var drops = 0; round.State != RoundState.Closed; drops++)
        {
            Assert.True(drops < 40, "the tower would not fall");
            // A closed round also ends this wait, because the tower can still fall after the last
            // drop has settled. The check after it then leaves the loop before First would throw
            // for want of a player on turn.
            Assert.True(await party.RunUntilAsync(() => round.State == RoundState.Closed || phones.Any(p => IsOnTurn(round, p.Nickname))), "nobody's turn came");
            if (round.State == RoundState.Closed) break;
            var (page, nickname) = phones.First(p => IsOnTurn(round, p.Nickname));
            var tower = Scene.FindObjectsOfType<TowerCtrl>().First(t => t.Tower!.CurrentBlock?.Player?.Nickname == nickname);
            // Kept before the tap, since the tower's CurrentBlock may have moved on to the next
            // block by the time the waits below look at it.
            var block = tower.Tower!.CurrentBlock!;
            await party.WhileRunningAsync(Visible(page, "#action[data-action='drop']"));
            // Measured from the tower's middle on either side. The swing reaches about 2.1, so 1.9
            // leaves a short stretch near each end in which to tap.
            Assert.True(await party.RunUntilAsync(() => MathF.Abs(tower.SpawnPoint.X - tower.Transform.Position.X) > 1.9f), "the rope never swung out");
            // Force skips Playwright's checks that the element is ready for input, which could
            // hold the tap back while the rope swings on.
            await page.TapAsync("#action", new() { Force = true });
            Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Hanging), "the press never dropped the block");
            // Waiting out the Released state keeps the next pass from starting while this block is
            // still falling; a fall that ends the round counts as well.
            Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Released || round.State == RoundState.Closed), "the block never came to rest");
        }
    }

    /// <summary>
    /// A block already let go no longer counts, so a player is on turn again only with a new block
    /// hanging.
    /// </summary>
    private static bool IsOnTurn(IRound round, string nickname) =>
        round.GetTowers().Any(t => t.CurrentBlock is { State: BlockState.Hanging, Player: { IsCurrent: true } p } && p.Nickname == nickname);

    private static async Task NextRoundAsync(PartyScene party, IPage master, IPage guest, IRound first)
    {
        // The phones offer the next round once the results are up, five seconds after the end.
        await party.WhileRunningAsync(Visible(master, "#screen-next"));
        await party.WhileRunningAsync(Visible(guest, "#screen-next"));
        await master.ClickAsync("#screen-next [data-request='next']");
        // Comparing with the first round makes sure that a new round object is running, not the
        // old one.
        Assert.True(await party.RunUntilAsync(() => party.Model.CurrentGame?.CurrentRound is { State: RoundState.Started } r && r != first), "round 2 never started");
        var second = party.Model.CurrentGame!.CurrentRound!;
        Assert.Equal(2, second.Number);
        var block = second.GetTowers()[0].CurrentBlock!;
        // The first turn of round 2 may be either player's, so the block's owner decides which
        // phone taps.
        var page = block.Player!.Nickname == "Ada" ? master : guest;
        await party.WhileRunningAsync(Visible(page, "#action[data-action='drop']"));
        // No wait for the swing this time: the block only has to leave the rope, wherever it
        // lands.
        await page.TapAsync("#action", new() { Force = true });
        Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Hanging), "the first drop of round 2 never fell");
    }

    /// <summary>
    /// Returns the wait unfinished, so that the caller can pass it to WhileRunningAsync; if the
    /// time runs out, Playwright's exception fails the test.
    /// </summary>
    private static Task Visible(IPage page, string selector) =>
        page.Locator(selector).WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = TIMEOUT_MS });
}
