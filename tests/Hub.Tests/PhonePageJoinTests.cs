using Microsoft.Playwright;
using Plinth.Hub;

namespace HubTests;

/// <summary>The phone page in Chromium as a guest meets it: a wrong code, a full screen, colours, leaving, renaming.</summary>
public sealed class PhonePageJoinTests
{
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
            var page = await Chromium.JoinAsync(browser, $"{hub.Origin}/?code=OLDCD", "Tess");
            await Visible(page, "#screen-code");
            Assert.Equal("That code doesn't match the screen. Type the code shown on the screen.", await page.TextContentAsync("#code-problem"));
            await page.FillAsync("#code", TestHub.CODE.ToLowerInvariant());
            await page.ClickAsync("#code-form button");
            hub.WaitForEvent("connect 1");
            Assert.Equal("Tess", hub.Server.GetNickname(1));
        }
    }

    [BrowserFact]
    public async Task A_full_screen_says_every_seat_is_taken_instead_of_retrying_for_ever()
    {
        await using var hub = await TestHub.StartAsync();
        var phones = new List<TestPhone>();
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
            await page.WaitForTimeoutAsync(200);
            var first = await page.EvaluateAsync<double>(CONTRAST_SCRIPT, "#screen-menu .button.primary");
            if (first < 4.5) worst.Add($"primary before any colour: {first:0.00}");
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
                hub.Server.SendMessage(1, """{"type":"menu"}""");
                hub.Server.SendMessage(1, """{"type":"master","nickname":"Tess","isMaster":true}""");
                await Visible(page, "#screen-menu .button.primary");
                await page.WaitForTimeoutAsync(200);
                var primary = await page.EvaluateAsync<double>(CONTRAST_SCRIPT, "#screen-menu .button.primary");
                if (primary < 4.5) worst.Add($"primary on {colour}: {primary:0.00}");
            }
            foreach (var action in new[] { "disabled", "loading", "bomb", "wind", "swap", "strange", "happy", "sad" }) await Check(action, "its own colour");
            Assert.True(worst.Count == 0, string.Join("; ", worst));
        }
    }

    // WCAG contrast of an element's text colour on its background colour.
    private const string CONTRAST_SCRIPT = """
        (selector) => {
          const el = document.querySelector(selector);
          const style = getComputedStyle(el);
          const rgb = (s) => s.match(/[\d.]+/g).slice(0, 3).map(Number);
          const lum = ([r, g, b]) => [r, g, b].map((c) => { c /= 255; return c <= 0.03928 ? c / 12.92 : Math.pow((c + 0.055) / 1.055, 2.4); })
            .reduce((sum, c, i) => sum + c * [0.2126, 0.7152, 0.0722][i], 0);
          const a = lum(rgb(style.color)), b = lum(rgb(style.backgroundColor));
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
            Assert.DoesNotContain("ms", await page.TextContentAsync("#net") ?? "", StringComparison.Ordinal);
            await page.WaitForTimeoutAsync(300);
            await page.ScreenshotAsync(new() { Path = Path.Combine(Path.GetTempPath(), "hub-screens", "menu-bars.png") });

            await page.ClickAsync("#leave");
            await Visible(page, "#screen-left");
            // No grace for a player who said goodbye.
            hub.WaitForEvent("disconnect 1");
            Assert.DoesNotContain("away 1", hub.Events);
            await page.ClickAsync("#rejoin");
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
            hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
            await Visible(page, "#screen-game");
            await page.ClickAsync("#me");
            await page.FillAsync("#rename-input", "Тесса");
            await page.ClickAsync("#rename-form button[type='submit']");
            hub.WaitForEvent("rename 1");
            Assert.Equal("Тесса", hub.Server.GetNickname(1));
            Assert.Equal("Тесса", await page.TextContentAsync("#me-name"));
            Assert.True(await page.IsVisibleAsync("#screen-game"));
            Assert.Equal(["connect 1", "rename 1"], hub.Events);
        }
    }

    // Names longer than the limit in scripts whose characters are several code points: the page and the hub cut them alike.
    [BrowserFact]
    public async Task The_page_and_the_hub_count_a_long_name_the_same_way()
    {
        string[] names = ["नमस्ते नमस्ते नमस्ते नमस्ते नमस्ते", "क्षत्रिय क्षत्रिय क्षत्रिय क्षत्रिय क्षत्रिय", "👨\u200D👩\u200D👧 e\u0301\u0302 👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽"];
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, names[0]);
            hub.WaitForEvent("connect 1");
            Assert.Equal(Plinth.Hub.Nickname.Sanitize(names[0]), await page.TextContentAsync("#me-name"));
            Assert.Equal(Plinth.Hub.Nickname.Sanitize(names[0]), hub.Server.GetNickname(1));
            hub.Server.SendMessage(1, """{"type":"game","number":1,"action":"drop"}""");
            await Visible(page, "#screen-game");
            foreach (var name in names.Skip(1))
            {
                await page.ClickAsync("#me");
                await page.FillAsync("#rename-input", name);
                await page.ClickAsync("#rename-form button[type='submit']");
                Assert.True(Wait.Until(() => hub.Server.GetNickname(1) == Plinth.Hub.Nickname.Sanitize(name)), hub.Server.GetNickname(1));
                Assert.Equal(Plinth.Hub.Nickname.Sanitize(name), await page.TextContentAsync("#me-name"));
            }
        }
    }
}
