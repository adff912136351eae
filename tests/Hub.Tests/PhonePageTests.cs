/*
 * Drives the controller page in a Chromium browser against a hub running inside the test process,
 * checking both what the player sees and what reaches the game. Each test starts a TestHub,
 * launches a browser, joins through the hub's join address and then plays the game's part: it
 * sends JSON through hub.Server and waits on page selectors or on the events and messages TestHub
 * records. The hub is declared before the browser, so it is disposed last and the page never
 * outlives its server within a test. Tests share nothing but the screenshot folder.
 */
using Microsoft.Playwright;

namespace HubTests;

public class PhonePageTests
{
    /// <summary>
    /// A test creates this folder before its first picture; creating it again does nothing, so the
    /// tests can run in any order.
    /// </summary>
    private static readonly string s_shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [BrowserFact]
    public async Task A_phone_joins_with_a_nickname_follows_the_screen_and_its_press_arrives_as_act()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            // Leading and trailing spaces and a control character surround the name; the hub must
            // end up with plain "Tess", wherever along the way the cleaning happens.
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "  Tess\u0007 ");
            hub.WaitForEvent("connect 1");
            Assert.Equal("Tess", hub.Server.GetNickname(1));

            // The menu message goes last because the two checks after the wait read the page only
            // once: the mode name comes from this config, the visible mode control from the master
            // message.
            hub.Server.SendMessage(1, """{"type":"config","color":"#2FB8A6","nickname":"Tess","mode":"Coop"}""");
            hub.Server.SendMessage(1, """{"type":"master","nickname":"Tess","isMaster":true}""");
            hub.Server.Broadcast("""{"type":"menu"}""");
            await page.Locator("#screen-menu").WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 5000 });
            Assert.Equal("Coop", await page.TextContentAsync("#mode-name"));
            Assert.True(await page.IsVisibleAsync("[data-request='next-mode']"), "the master's mode controls are hidden");
            Directory.CreateDirectory(s_shots);
            await page.WaitForTimeoutAsync(400); // let the screen's entrance settle for the picture
            await page.ScreenshotAsync(new() { Path = Path.Combine(s_shots, "menu.png") });

            hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
            await page.Locator("#action[data-action='drop']").WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 5000 });
            Assert.Equal("Round 1", await page.TextContentAsync("#round"));
            await page.WaitForTimeoutAsync(300);
            await page.ScreenshotAsync(new() { Path = Path.Combine(s_shots, "game.png") });

            // The live button pulses, so it is never "stable" for Playwright; a thumb does not wait for that either.
            await page.TapAsync("#action", new() { Force = true });
            // WaitForMessage matches on device and request, so a press credited to another device
            // would time out here.
            var act = hub.WaitForMessage(1, "act");
            long stamp = act.serverTime;
            // Both ends are inclusive. If the hub's clock now reads 5200, stamps 1 to 5200 pass,
            // while 0 (no stamp) and 5201 (a press from the future) fail.
            Assert.InRange(stamp, 1, hub.Server.GetServerTime());

            hub.Server.SendMessage(1, """{"type":"action","action":"disabled"}""");
            await page.Locator("#action[data-action='disabled']").WaitForAsync(new() { Timeout = 5000 });
            await page.WaitForTimeoutAsync(400);
            await page.ScreenshotAsync(new() { Path = Path.Combine(s_shots, "game-wait.png") });

            hub.Server.SendMessage(1, """{"type":"error","code":1}""");
            await page.Locator("#screen-error").WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 5000 });
        }
    }

    [BrowserFact]
    public async Task The_masters_pause_button_is_greyed_out_and_does_nothing_while_the_game_cannot_be_paused()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Tess");
            hub.WaitForEvent("connect 1");
            hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
            await page.Locator("#pause").WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 5000 });
            // Establishes that the button starts enabled, so the disabled state awaited next is
            // the effect of SetPauseAllowed(false).
            Assert.True(await page.IsEnabledAsync("#pause"));

            hub.Server.SetPauseAllowed(false);
            await page.Locator("#pause:disabled").WaitForAsync(new() { Timeout = 5000 });
            // Computed styles come back as text, hence the string comparison. It is read once
            // without retrying, so a change to the stylesheet's value must be repeated here.
            Assert.Equal("0.35", await page.EvalOnSelectorAsync<string>("#pause", "b => getComputedStyle(b).opacity"));
            Directory.CreateDirectory(s_shots);
            await page.ScreenshotAsync(new() { Path = Path.Combine(s_shots, "pause-greyed.png") });
            // Without Force, Playwright would wait for the button to become enabled and time out.
            // An absent event cannot be awaited, so the short delay gives a wrongly sent request
            // time to arrive.
            await page.ClickAsync("#pause", new() { Force = true });
            await page.WaitForTimeoutAsync(200);
            Assert.False(hub.Server.IsPaused);
            Assert.DoesNotContain("pause", hub.Events);

            // Events keeps everything it recorded, but "pause" was just shown to be absent, so the
            // last wait can be met only by a pause raised from here on.
            hub.Server.SetPauseAllowed(true);
            await page.Locator("#pause:enabled").WaitForAsync(new() { Timeout = 5000 });
            await page.ClickAsync("#pause");
            hub.WaitForEvent("pause");
        }
    }

    [BrowserFact]
    public async Task The_page_estimates_the_server_clock_within_5_ms_on_loopback()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Clock");
            // Polled from here: the page's policy forbids the string evaluation that waiting inside the page would need.
            bool synced = false;
            for (int i = 0; i < 100 && !synced; i++)
            {
                // At most 100 polls with 50 ms between them, so the page has a little over 5 s to
                // collect eight samples.
                synced = await page.EvaluateAsync<bool>("() => window.halvaneClock.sampleCount >= 8");
                if (!synced) await page.WaitForTimeoutAsync(50);
            }
            Assert.True(synced, "the page never finished its clock burst");

            for (int i = 0; i < 5; i++)
            {
                // Reading the hub's clock on both sides keeps the browser round trip out of the
                // error: with 1000 before and 1012 after, estimates from 995 to 1017 pass.
                double before = hub.Server.GetServerTimePrecise();
                double estimate = await page.EvaluateAsync<double>("() => window.halvaneClock.serverNow()");
                double after = hub.Server.GetServerTimePrecise();
                Assert.InRange(estimate, before - 5, after + 5);
            }
        }
    }

    [BrowserFact]
    public async Task A_reloaded_page_carries_on_in_its_seat_and_asks_the_screen_where_it_is()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Rex");
            hub.WaitForEvent("connect 1");

            // Within the grace period the hub keeps the seat: the game hears neither a leave nor a join, so the page
            // asks for its screen and configuration again.
            await page.ReloadAsync();
            // Proves that the reloaded page is connected again; checking the events earlier could
            // pass before the reload had any effect.
            hub.WaitForMessage(1, "config_pls");
            // Away and back notices may accompany the dropped socket and are filtered out; a
            // disconnect, a rename or a second connect still breaks the comparison.
            Assert.Equal(["connect 1"], hub.Events.Where(e => !e.StartsWith("away", StringComparison.Ordinal) && !e.StartsWith("back", StringComparison.Ordinal)));
            Assert.Equal([1], hub.Server.GetControllerDeviceIds());
        }
    }
}
