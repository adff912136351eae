/*
 * Drives the phone page in Chromium against a real hub and checks both ends: what the page shows
 * and which events and nicknames the hub records. A test usually starts its own hub, joins a page,
 * waits for the hub's connect event and then sends JSON messages that switch the page's screens.
 * Those messages go to seat 1, so the page must be the first to join. The colour tests collect
 * failures in a list and assert at the end, so that one run names every bad pair.
 */
using Microsoft.Playwright;
using Plinth.Hub;

namespace HubTests;

/// <summary>The phone page in Chromium as a guest meets it: a wrong code, a full screen, colours, leaving, renaming.</summary>
public sealed class PhonePageJoinTests
{
    // Tess joins from the phone page and leads.
    private static async Task<IPage> MasterPageAsync(TestHub hub, IBrowser browser)
    {
        // Works only on a hub nobody has joined yet, because seat 1 is fixed here. The wait comes
        // before the message, as the seat has to exist to receive it.
        var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Tess");
        hub.WaitForEvent("connect 1");
        hub.Server.SendMessage(1, """{"type":"master","nickname":"Tess","isMaster":true}""");
        return page;
    }

    /// <summary>
    /// Serves as an assertion too: if the element is not visible within ten seconds, Playwright
    /// throws and the test fails.
    /// </summary>
    private static Task Visible(IPage page, string selector) =>
        page.Locator(selector).WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 10_000 });

    [BrowserFact]
    public async Task A_wrong_code_says_so_and_lets_the_guest_type_the_one_on_the_screen()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            // The address carries a code that differs from the hub's, which sends the page to its
            // code screen instead of into a seat.
            var page = await Chromium.JoinAsync(browser, $"{hub.Origin}/?code=OLDCD", "Tess");
            await Visible(page, "#screen-code");
            Assert.Equal("That code doesn't match the screen. Type the code shown on the screen.", await page.TextContentAsync("#code-problem"));
            // Typed in lower case, so letters in the code must be accepted in either case.
            await page.FillAsync("#code", TestHub.CODE.ToLowerInvariant());
            await page.ClickAsync("#code-form button");
            hub.WaitForEvent("connect 1");
            // The name was given before the code was refused, and the guest does not type it
            // again; it has to survive the detour.
            Assert.Equal("Tess", hub.Server.GetNickname(1));
        }
    }

    [BrowserFact]
    public async Task A_full_screen_says_every_seat_is_taken_instead_of_retrying_for_ever()
    {
        await using var hub = await TestHub.StartAsync();
        var phones = new List<TestPhone>();
        // Every seat gets its own uid, so each join takes a new one and the browser comes one past
        // MAX_PHONES. The phones are kept in the list, connected, until the page has been checked.
        for (int i = 0; i < HubServer.MAX_PHONES; i++) phones.Add((await hub.JoinAsync($"uid-seat-{i:00}", "S" + i)).Phone);
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Late");
            await Visible(page, "#screen-error");
            Assert.Equal("Every seat at this screen is taken. Try again when someone leaves.", await page.TextContentAsync("#error-text"));
        }
        foreach (var p in phones) await p.DisposeAsync();
    }

    [BrowserFact]
    public async Task Text_on_the_button_reads_at_4_5_to_1_on_every_player_colour_and_every_action()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Tess");
            hub.WaitForEvent("connect 1");
            var worst = new List<string>();
            // Before the screen sends the player's colour, the page's own orange.
            hub.Server.SendMessage(1, """{"type":"master","nickname":"Tess","isMaster":true}""");
            hub.Server.SendMessage(1, """{"type":"menu"}""");
            await Visible(page, "#screen-menu .button.primary");
            // While a CSS transition runs, computed colours are in-between values, so the page
            // gets a moment to settle before it is measured.
            await page.WaitForTimeoutAsync(200);
            // The script climbs from the element to the first ancestor whose background has full
            // alpha, taking white if there is none, and compares the two luminances, lighter over
            // darker. Black on white gives (1 + 0.05) / (0 + 0.05) = 21, equal colours give 1. The
            // selector must match an element, or the script throws.
            var first = await page.EvaluateAsync<double>(CONTRAST_SCRIPT, "#screen-menu .button.primary");
            if (first < 4.5) worst.Add($"primary before any colour: {first:0.00}");
            // Puts the button into one action, waits until the page carries that action in its
            // attribute, and measures. Without that wait the ratio could belong to the previous
            // action.
            async Task Check(string action, string colour)
            {
                hub.Server.SendMessage(1, $$"""{"type":"game","number":1,"action":"{{action}}"}""");
                await page.Locator($"#action[data-action='{action}']").WaitForAsync(new() { Timeout = 5000 });
                await page.WaitForTimeoutAsync(200);
                var ratio = await page.EvaluateAsync<double>(CONTRAST_SCRIPT, "#action");
                if (ratio < 4.5) worst.Add($"{action} on {colour}: {ratio:0.00}");
            }
            // The live button and the primary buttons wear the player's colour; the other actions have their own.
            foreach (var colour in Vantora.GameLogic.Colors.GetList().Select(Vantora.GameLib.ColorUtils.HexString))
            {
                hub.Server.SendMessage(1, $$"""{"type":"config","color":"{{colour}}","nickname":"Tess"}""");
                await Check("drop", colour);
                // The primary button is on the menu, so the page leaves the game screen here; the
                // game message in the next Check brings it back.
                hub.Server.SendMessage(1, """{"type":"menu"}""");
                hub.Server.SendMessage(1, """{"type":"master","nickname":"Tess","isMaster":true}""");
                await Visible(page, "#screen-menu .button.primary");
                await page.WaitForTimeoutAsync(200);
                var primary = await page.EvaluateAsync<double>(CONTRAST_SCRIPT, "#screen-menu .button.primary");
                if (primary < 4.5) worst.Add($"primary on {colour}: {primary:0.00}");
            }
            // Measured once rather than per colour; the last colour of the list is still set while
            // they run.
            foreach (var action in new[] { "disabled", "loading", "bomb", "wind", "swap", "strange", "happy", "sad" }) await Check(action, "its own colour");
            Assert.True(worst.Count == 0, string.Join("; ", worst));
        }
    }

    [BrowserFact]
    public async Task Words_in_the_players_colour_read_at_4_5_to_1_on_their_white_cards_for_every_colour_and_the_malus_is_strange()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await MasterPageAsync(hub, browser);
            var worst = new List<string>();
            // Takes the screen and the text separately: it waits for the first to be visible, then
            // measures the second inside it.
            async Task Measure(string colour, string screen, string selector)
            {
                await Visible(page, screen);
                await page.WaitForTimeoutAsync(250);
                var ratio = await page.EvaluateAsync<double>(CONTRAST_SCRIPT, selector);
                if (ratio < 4.5) worst.Add($"{selector} in {colour}: {ratio:0.00}");
            }
            foreach (var colour in Vantora.GameLogic.Colors.GetList().Select(Vantora.GameLib.ColorUtils.HexString))
            {
                // Sent first in each round, so that the menu, the instructions and the turn line
                // are all measured in the new colour.
                hub.Server.SendMessage(1, $$"""{"type":"config","color":"{{colour}}","nickname":"Tess","mode":"Coop"}""");
                hub.Server.SendMessage(1, """{"type":"menu"}""");
                await Measure(colour, "#screen-menu", "#mode-name");
                await Measure(colour, "#screen-menu", "[data-request='next-mode']");
                hub.Server.SendMessage(1, """{"type":"instructions"}""");
                await Measure(colour, "#screen-instructions", ".howto b");
                hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
                // The turn is marked as this player's own with none to wait for, which makes the
                // line read "Drop now!", as checked after the loop.
                hub.Server.SendMessage(1, $$"""{"type":"board","turn":{"nickname":"Tess","color":"{{colour}}","shape":"circle","you":true},"turnsToGo":0,"perfects":0,"streak":0}""");
                await Measure(colour, "#turn", "#turn-togo");
            }
            Assert.True(worst.Count == 0, string.Join("; ", worst));
            // Relies on the board message of the last round still being on display.
            Assert.Equal("Drop now!", await page.TextContentAsync("#turn-togo"));
            // The malus is called what the screen's messages call it, on the button and in How to play.
            hub.Server.SendMessage(1, """{"type":"action","action":"strange"}""");
            await page.Locator("#action[data-action='strange']").WaitForAsync(new() { Timeout = 5000 });
            Assert.Equal("Strange", await page.TextContentAsync("#action-label"));
            // TextContentAsync also reads hidden elements, so the instructions need not be brought
            // back from behind the game screen. A null becomes an empty string, which fails the
            // next assertion with a readable message.
            var howTo = await page.TextContentAsync(".howto") ?? "";
            Assert.Contains("strange", howTo, StringComparison.Ordinal);
            Assert.DoesNotContain("totem", howTo, StringComparison.OrdinalIgnoreCase);
        }
    }

    [BrowserFact]
    public async Task The_mode_card_takes_the_width_of_a_phone_and_the_arrows_stay_on_screen()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await MasterPageAsync(hub, browser);
            hub.Server.SendMessage(1, """{"type":"menu"}""");
            await Visible(page, "#screen-menu [data-request='next-mode']");
            await page.WaitForTimeoutAsync(300);
            var card = await page.Locator("#screen-menu .mode").BoundingBoxAsync();
            Assert.NotNull(card);
            // The screen's side padding is all that is left of the 390 px.
            Assert.True(card.Width >= 340, $"the mode card is {card.Width} px wide on a 390 px phone");
            foreach (var arrow in new[] { "prev-mode", "next-mode" })
            {
                var box = await page.Locator($"[data-request='{arrow}']").BoundingBoxAsync();
                // The pattern also rejects null, which Playwright gives for an element that is not
                // visible. The right edge counts as well: an arrow at X 360 that is 44 wide ends
                // at 404 and fails.
                Assert.True(box is { X: >= 0 } && box.X + box.Width <= 390, $"{arrow} is off screen");
            }
            await page.ScreenshotAsync(new() { Path = Path.Combine(Path.GetTempPath(), "hub-screens", "menu-mode-card.png") });
        }
    }

    // WCAG contrast of an element's text colour on the first opaque background behind it (its own, or its card's).
    private const string CONTRAST_SCRIPT = """
        (selector) => {
          const el = document.querySelector(selector);
          const rgba = (s) => s.match(/[\d.]+/g).map(Number);
          let back = el;
          while (back && (rgba(getComputedStyle(back).backgroundColor)[3] ?? 1) < 1) back = back.parentElement;
          const rgb = (s) => rgba(s).slice(0, 3);
          const lum = ([r, g, b]) => [r, g, b].map((c) => { c /= 255; return c <= 0.03928 ? c / 12.92 : Math.pow((c + 0.055) / 1.055, 2.4); })
            .reduce((sum, c, i) => sum + c * [0.2126, 0.7152, 0.0722][i], 0);
          const a = lum(rgb(getComputedStyle(el).color)), b = lum(back ? rgb(getComputedStyle(back).backgroundColor) : [255, 255, 255]);
          return (Math.max(a, b) + 0.05) / (Math.min(a, b) + 0.05);
        }
        """;

    [BrowserFact]
    public async Task The_leave_button_gives_the_seat_up_at_once_and_the_bars_show_the_connection()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Tess");
            hub.WaitForEvent("connect 1");
            hub.Server.Broadcast("""{"type":"menu"}""");
            await Visible(page, "#screen-menu");
            await page.Locator("#net.good").WaitForAsync(new() { Timeout = 5000 });
            Assert.Equal("Connection: good", await page.GetAttributeAsync("#net", "aria-label"));
            // The connection is shown as bars and a spoken label; a figure in milliseconds must
            // not appear in the text.
            Assert.DoesNotContain("ms", await page.TextContentAsync("#net") ?? "", StringComparison.Ordinal);
            await page.WaitForTimeoutAsync(300);
            await page.ScreenshotAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "screenshots", "menu-bars.png") });

            await page.ClickAsync("#leave");
            await Visible(page, "#screen-left");
            // No grace for a player who said goodbye.
            hub.WaitForEvent("disconnect 1");
            // Checked after the disconnect has arrived, so an "away" stage before it would already
            // be in the list.
            Assert.DoesNotContain("away 1", hub.Events);
            await page.ClickAsync("#rejoin");
            // The first "connect 1" is still in the list, so the return is recognised by a second
            // one. It also shows that the player gets seat 1 again.
            Assert.True(Wait.Until(() => hub.Events.Count(e => e == "connect 1") == 2), string.Join(", ", hub.Events));
        }
    }

    [BrowserFact]
    public async Task The_name_chip_renames_in_place_without_leaving_the_seat()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, "Tess");
            hub.WaitForEvent("connect 1");
            // The game screen is opened first so that the end of the test can show that renaming
            // did not leave it.
            hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
            await Visible(page, "#screen-game");
            await page.ClickAsync("#me");
            await page.FillAsync("#rename-input", "Тесса");
            await page.ClickAsync("#rename-form button[type='submit']");
            hub.WaitForEvent("rename 1");
            Assert.Equal("Тесса", hub.Server.GetNickname(1));
            Assert.Equal("Тесса", await page.TextContentAsync("#me-name"));
            Assert.True(await page.IsVisibleAsync("#screen-game"));
            // The whole list is compared: a rename done by leaving and joining again would add a
            // disconnect or a second connect.
            Assert.Equal(["connect 1", "rename 1"], hub.Events);
        }
    }

    // Names longer than the limit in scripts whose characters are several code points: the page and the hub cut them alike.
    [BrowserFact]
    public async Task The_page_and_the_hub_count_a_long_name_the_same_way()
    {
        // The first two names are five words of three characters and four spaces, 19 in all, and
        // lose their last word. In the third, the family, the accented e and two spaces take four
        // places, which leaves room for 12 toned thumbs.
        string[] names = ["नमस्ते नमस्ते नमस्ते नमस्ते नमस्ते", "क्षत्रिय क्षत्रिय क्षत्रिय क्षत्रिय क्षत्रिय", "👨\u200D👩\u200D👧 e\u0301\u0302 👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽"];
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, names[0]);
            hub.WaitForEvent("connect 1");
            // The expected value comes from Sanitize itself, so this test checks agreement between
            // page and hub; the exact results are fixed in NicknameTests. The first name takes the
            // join path, the others the rename path.
            Assert.Equal(Plinth.Hubs.Nickname.Sanitize(names[0]), await page.TextContentAsync("#me-name"));
            Assert.Equal(Plinth.Hubs.Nickname.Sanitize(names[0]), hub.Server.GetNickname(1));
            hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
            await Visible(page, "#screen-game");
            foreach (var name in names.Skip(1))
            {
                await page.ClickAsync("#me");
                await page.FillAsync("#rename-input", name);
                await page.ClickAsync("#rename-form button[type='submit']");
                // Polls the nickname instead of waiting for an event, because both renames of seat
                // 1 would produce the same event text. On a timeout the message shows the name the
                // hub holds.
                Assert.True(Wait.Until(() => hub.Server.GetNickname(1) == Plinth.Hubs.Nickname.Sanitize(name)), hub.Server.GetNickname(1));
                Assert.Equal(Plinth.Hubs.Nickname.Sanitize(name), await page.TextContentAsync("#me-name"));
            }
        }
    }
}
