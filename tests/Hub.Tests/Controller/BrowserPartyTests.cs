using Microsoft.Playwright;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace HubTests.Controller;

/// <summary>A real phone page in Chromium playing the real game: join, menu, the round, the drop.</summary>
public sealed class BrowserPartyTests
{
    [BrowserFact]
    public async Task A_phone_joins_sees_the_menu_then_drops_its_block_on_its_turn()
    {
        await using var party = await PartyScene.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Tess");
            await party.WhileRunningAsync(Visible(page, "#screen-menu"));
            var tess = Assert.Single(party.Model.Players);
            Assert.Equal((1, "Tess"), (tess.Number, tess.Nickname));

            // The party has joined: the master starts a Coop game.
            var round = party.StartRound(GameMode.Coop);
            await party.WhileRunningAsync(Visible(page, "#action[data-action='drop']"));
            Assert.Equal("Round 1", await page.TextContentAsync("#round"));
            var tower = Assert.Single(Scene.FindObjectsOfType<TowerCtrl>());
            var block = tower.Tower!.CurrentBlock!;
            Assert.Same(tess, block.Player);

            // Pressed while the rope hangs over the base, so the block lands on it.
            Assert.True(party.Host.RunUntil(() => MathF.Abs(tower.SpawnPoint.X) < 0.25f, 600));
            Assert.Equal(BlockState.Hanging, block.State);
            // The live button pulses, so it is never "stable" for Playwright; a thumb does not wait for that either.
            await page.TapAsync("#action", new() { Force = true });
            Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Hanging), "the press never dropped the block");
            Assert.True(await party.RunUntilAsync(() => block.State != BlockState.Released), "the block never came to rest");
            Assert.Equal(BlockState.Linked, block.State);
            Assert.Equal(RoundState.Started, round.State);
        }
    }

    private static Task Visible(IPage page, string selector) =>
        page.Locator(selector).WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 10_000 });
}
