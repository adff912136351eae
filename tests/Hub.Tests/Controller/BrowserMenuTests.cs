/*
 * Follows a menu press from the master's phone to the big screen and on to the guest's phone. Ada
 * joins first and is the master; Ben only watches. After each press the test waits for ViewStart
 * to change and then for Ben's page to show the same, with the game running during both waits.
 */
using Microsoft.Playwright;
using Plinth;
using Vantora.GameModel;
using Vantora.GameView;

namespace HubTests.Controller;

/// <summary>Two phones in Chromium at the real menu: the master's arrows turn the screen's carousel, its help opens the instructions.</summary>
public sealed class BrowserMenuTests
{
    [BrowserFact]
    public async Task The_masters_arrows_change_the_mode_on_the_screen_and_on_every_phone_and_help_opens_the_instructions()
    {
        await using var party = await PartyScene.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var ada = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Ada");
            await party.WhileRunningAsync(Visible(ada, "#screen-menu"));
            var ben = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Ben");
            await party.WhileRunningAsync(Visible(ben, "#screen-menu"));
            var menu = Scene.FindFirst<ViewStart>()!;
            // The later steps count from this starting mode: one step forward gives NoMercy, two
            // steps back pass Selfish and end at Coop.
            Assert.Equal(GameMode.Selfish, menu.SelectedMode);

            await ada.ClickAsync("[data-request='next-mode']");
            Assert.True(await party.RunUntilAsync(() => menu.SelectedMode == GameMode.NoMercy), "the screen never turned to NoMercy");
            // The phone shows a display name with a space, not the enum's name, so the text is
            // written out here.
            await party.WhileRunningAsync(ben.Locator("#mode-name").Filter(new() { HasText = "No Mercy" }).WaitForAsync(new() { Timeout = 10_000 }));
            // The two presses are sent without a wait between them, so both must be counted for
            // the screen to reach Coop.
            await ada.ClickAsync("[data-request='prev-mode']");
            await ada.ClickAsync("[data-request='prev-mode']");
            Assert.True(await party.RunUntilAsync(() => menu.SelectedMode == GameMode.Coop), "the screen never turned back to Coop");
            await party.WhileRunningAsync(ben.Locator("#mode-name").Filter(new() { HasText = "Coop" }).WaitForAsync(new() { Timeout = 10_000 }));
            // The guest has no arrows of its own.
            Assert.False(await ben.Locator("[data-request='next-mode']").IsVisibleAsync());

            // Both screens have a help button with the same request, so the selector names the
            // screen to hit the visible one.
            await ada.ClickAsync("#screen-menu [data-request='help']");
            Assert.True(await party.RunUntilAsync(() => menu.IsInstructionsVisible), "the instructions never opened");
            await party.WhileRunningAsync(Visible(ben, "#screen-instructions"));
            // The second press sends the same request, which now closes the instructions; the
            // model is checked first, then Ben's page.
            await ada.ClickAsync("#screen-instructions [data-request='help']");
            Assert.True(await party.RunUntilAsync(() => !menu.IsInstructionsVisible), "the instructions never closed");
            await party.WhileRunningAsync(Visible(ben, "#screen-menu"));
        }
    }

    /// <summary>
    /// The wait starts at once and is returned unawaited, for WhileRunningAsync to run beside the
    /// game; it throws after ten seconds.
    /// </summary>
    private static Task Visible(IPage page, string selector) =>
        page.Locator(selector).WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 10_000 });
}
