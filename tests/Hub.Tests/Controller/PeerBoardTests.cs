/*
 * Plays rounds with phone pages open in Chromium and checks what the pages show against the game's
 * own model. PartyScene supplies the hub, the model and the frame loop, and waits for a page to
 * change go through WhileRunningAsync so that the game runs on while the page catches up.
 * ExpectTurnLines reads the turn board, DropOnTurn plays one block through the current player's
 * page, and ExpectCounts reads the results. Streaks has to be attached before a tower's first
 * landing, because it counts from block events. Screenshots of chosen moments go into one folder
 * beside the test binaries.
 */
using Microsoft.Playwright;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace HubTests.Controller;

/// <summary>
/// Real phone pages in Chromium beside the real game: whose turn it is and how many turns until yours on every phone,
/// your round live and your line of the results, the ninth and tenth guests watching, and a page of the build before
/// boards still playing against this screen.
/// </summary>
public sealed class PeerBoardTests
{
    private static readonly string s_shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "peers");

    [BrowserFact]
    public async Task Every_phone_follows_the_turn_order_of_its_tower_through_a_coop_and_a_nomercy_round_and_ends_with_the_screens_counts()
    {
        Directory.CreateDirectory(s_shots);
        await using var party = await PartyScene.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var pages = new Dictionary<Player, IPage>();
            foreach (var name in new[] { "Ada", "Ben", "Cleo", "Dan" })
            {
                var page = await JoinBuzzingAsync(browser, party.Hub.JoinAddress, name);
                await party.WhileRunningAsync(Visible(page, "#screen-menu"));
                // Keyed by the model's own Player, found by nickname, so the helpers can go from a
                // tower's player straight to that player's page. Single makes the nicknames have
                // to be unique in the party.
                pages[party.Model.Players.Single(p => p.Nickname == name)] = page;
            }
            // Each seat's mark is drawn on its phone.
            foreach (var (player, page) in pages)
                Assert.Equal(SeatShapes.Name(SeatShapes.Of(player.Color)), await page.GetAttributeAsync("#me-mark", "data-shape"));

            // Coop, three of them on one tower (Dan leaves the party for this round).
            var dan = pages.Keys.Single(p => p.Nickname == "Dan");
            // A copy without Dan, used for both rounds: a page that has left would never show a
            // turn line, and ExpectTurnLines waits on each page it is given.
            var coopPages = pages.Where(kv => kv.Key != dan).ToDictionary(kv => kv.Key, kv => kv.Value);
            // Leaving is expected to bring up this message, so it is added before the click that
            // causes it.
            party.Expected.Add("Player not found");
            await pages[dan].ClickAsync("#leave");
            Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 3));
            var coop = (RoundCoop)party.StartRound(GameMode.Coop);
            // Attached before the first drop; a landing that happens earlier would be missing from
            // the counts compared at the end.
            var streaks = Streaks(coop.Tower);
            bool perfectShot = false;
            // Players who moved up to next through a drop. Turn 0 is left out below, because
            // whoever is next when the round opens did not get there by a drop; the set is later
            // compared with the phones that recorded the "next" buzz.
            var becameNext = new HashSet<Player>();
            for (int turn = 0; turn < 4; turn++)
            {
                // Whoever is two turns away now becomes next after this drop (three on the tower).
                if (turn > 0) becameNext.UnionWith(coopPages.Keys.Where(p => TurnsToGo(coop.Tower, p) == 1));
                await ExpectTurnLines(party, coop.Tower, coopPages);
                foreach (var page in coopPages.Values)
                {
                    // One picture at most, from the first page seen with the flash showing.
                    // Nothing is asserted here, so a run without a perfect landing simply takes no
                    // such picture.
                    if (perfectShot || !await page.IsVisibleAsync("#flash")) continue;
                    await Shoot(page, "perfect.png");
                    perfectShot = true;
                }
                if (turn == 2)
                {
                    // Being two turns away needs at least three players on the tower, which is why
                    // this round keeps three. The flash has to be gone first, or it would be in
                    // the picture of the waiting page.
                    var waiting = coopPages.First(kv => TurnsToGo(coop.Tower, kv.Key) == 2).Value;
                    await party.WhileRunningAsync(waiting.Locator("#flash").WaitForAsync(new() { State = WaitForSelectorState.Hidden }));
                    await Shoot(waiting, "waiting.png");
                    await Shoot(coopPages[coop.Tower.Players.Single(p => p.IsCurrent)], "on-turn.png");
                }
                await DropOnTurn(party, coop.Tower, coopPages);
            }
            // One buzz as a phone becomes next, the perfect's pattern on each of its own perfects.
            foreach (var (player, page) in coopPages)
            {
                // The array exists only once a phone has vibrated, so a phone that never did
                // yields an empty one. Patterns are stored as JSON text and therefore compared as
                // strings without spaces.
                var buzzes = await page.EvaluateAsync<string[]>("() => window.buzzes || []");
                // For the "next" pattern only its presence is compared, since a phone may become
                // next more than once; the perfect's pattern is counted and has to match the
                // player's perfects exactly.
                Assert.Equal(becameNext.Contains(player), buzzes.Contains("[40,60,40]"));
                Assert.Equal(player.Perfects, buzzes.Count(b => b == "[30,40,30,40,90]"));
            }
            // Ends the round from the model with the current player as the one who brought the
            // tower down, so the test needs no badly placed block. The pages are read only after
            // the round is Closed.
            coop.Tower.Collapse(coop.Tower.Players.Single(p => p.IsCurrent));
            Assert.True(await party.RunUntilAsync(() => coop.State == RoundState.Closed));
            foreach (var (player, page) in coopPages) await ExpectCounts(party, page, player, streaks[player]);
            await Shoot(coopPages.Values.First(), "round-end.png");
            await party.WhileRunningAsync(Visible(coopPages.Values.First(), "#screen-next"));
            // The next screen repeats the result line, so both elements have to hold the same
            // text.
            Assert.Equal(await coopPages.Values.First().TextContentAsync("#result"), await coopPages.Values.First().TextContentAsync("#next-result"));
            await Shoot(coopPages.Values.First(), "next.png");

            // NoMercy, two against one: each phone counts the turns of its own team's tower.
            Scene.FindFirst<GameLogicCommands>()!.Exit();
            // The old game has to be gone from the model before another is created; CurrentGame is
            // read again right after CreateGame and must then be the new NoMercy game.
            Assert.True(await party.RunUntilAsync(() => party.Model.CurrentGame == null));
            party.Host.RunFrames(3);
            Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.NoMercy));
            var game = (GameNoMercy)party.Model.CurrentGame!;
            // Team creation: random teams, then start, as the keyboard's R and Enter ask; then the countdown to the round.
            var requests = Scene.FindFirst<Vantora.GameLogic.Controller>()!;
            // The condition itself sends both requests, so they are repeated on each poll until a
            // round exists. A request that comes before team creation can take it is thus made up
            // for by a later one.
            Assert.True(await party.RunUntilAsync(() =>
            {
                requests.HandleRequest(null, PhoneProtocol.Requests.START_RANDOM, 0);
                requests.HandleRequest(null, PhoneProtocol.Requests.START_NOMERCY, 0);
                return game.CurrentRound != null;
            }), "team creation never started the NoMercy game");
            Assert.True(await party.RunUntilAsync(() => game.CurrentRound is { State: RoundState.Started }), "the NoMercy round never started");
            var round = (RoundNoMercy)game.CurrentRound!;
            // Random teams may put the single player on either side, so the two counts are sorted
            // before the comparison.
            Assert.Equal([1, 2], new[] { round.TowerLeft.Players.Count, round.TowerRight.Players.Count }.Order());
            var left = Streaks(round.TowerLeft);
            var right = Streaks(round.TowerRight);
            for (int turn = 0; turn < 3; turn++)
            {
                // Turns 0 and 2 go to the left tower and turn 1 to the right, so both towers have
                // moved on by the end. Both are checked before each drop, which shows that a drop
                // on one tower leaves the other's turn lines correct.
                var tower = turn % 2 == 0 ? round.TowerLeft : round.TowerRight;
                await ExpectTurnLines(party, round.TowerLeft, coopPages.Where(kv => round.TowerLeft.Players.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value));
                await ExpectTurnLines(party, round.TowerRight, coopPages.Where(kv => round.TowerRight.Players.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value));
                await DropOnTurn(party, tower, coopPages);
            }
            // The right tower falls, which fixes the expected texts below: its players lost and
            // the left tower's players won, whichever way the teams were drawn.
            round.TowerRight.Collapse(round.TowerRight.Players.Single(p => p.IsCurrent));
            Assert.True(await party.RunUntilAsync(() => round.State == RoundState.Closed));
            foreach (var (player, page) in coopPages)
            {
                // Each dictionary holds only the players of its own tower, so the lookup has to
                // pick the side first; the wrong one would throw for a missing key.
                var streak = round.TowerLeft.Players.Contains(player) ? left[player] : right[player];
                await ExpectCounts(party, page, player, streak);
                string expected = round.TowerLeft.Players.Contains(player) ? "Left team won" : "Right team lost";
                Assert.StartsWith(expected, await page.TextContentAsync("#result"));
            }
            await Shoot(coopPages[round.TowerRight.Players[0]], "nomercy-end.png");
        }
    }

    [BrowserFact]
    public async Task The_ninth_and_tenth_phones_watch_and_one_takes_the_seat_a_leaving_player_frees()
    {
        Directory.CreateDirectory(s_shots);
        await using var party = await PartyScene.StartAsync();
        party.Expected.Add("Too many players!");
        var seated = new List<TestPhone>();
        // The eight seats are filled by plain test phones rather than browser pages, each with its
        // own uid. Player "P8" is the last in the list and is the one who leaves later.
        for (int i = 1; i <= 8; i++) seated.Add((await party.JoinAsync($"uid-seat-{i:00}", "P" + i)).Phone);
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 8));
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var ninth = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Nina");
            // The ninth is on the watch screen before the tenth joins, so both arrive at a party
            // that is already full and the order is certain.
            await party.WhileRunningAsync(Visible(ninth, "#screen-watch"));
            var tenth = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Theo");
            await party.WhileRunningAsync(Visible(tenth, "#screen-watch"));
            Assert.Equal(2, Vantora.GameLogic.Controller.Watchers.Count);
            var round = party.StartRound(GameMode.Coop);
            var current = party.Model.Players.Single(p => p.IsCurrent);
            await party.WhileRunningAsync(ninth.Locator("#watch-towers li", new() { HasText = current.Nickname + " is dropping" }).WaitForAsync(new() { Timeout = 10_000 }));
            Assert.Equal(8, await ninth.Locator("#watch-scores li").CountAsync());
            // With eight players in eight seats there is nothing to offer. This check gives
            // meaning to the later one, where the offer appears after a player has left.
            Assert.True(await ninth.IsHiddenAsync("#seat-offer"));
            await Shoot(ninth, "watching.png");
            // The eight seats as a colour-blind guest sees them on the phone: as painted, then protanopia,
            // deuteranopia and tritanopia, left to right.
            Assert.True(Plinth.Imaging.Png.TryDecode(await File.ReadAllBytesAsync(Path.Combine(s_shots, "watching.png")), out var watching));
            await File.WriteAllBytesAsync(Path.Combine(s_shots, "watching-colour-vision.png"), Plinth.Imaging.Png.Encode(GameTests.Stage.ColourVision.SideBySide(watching!)));

            // A player leaves: both watchers are offered the seat; the ninth takes it, the tenth keeps watching.
            await seated[^1].LeaveAsync();
            await party.WhileRunningAsync(Visible(ninth, "#seat-offer"));
            await party.WhileRunningAsync(Visible(tenth, "#seat-offer"));
            await Shoot(tenth, "seat-offer.png");
            await ninth.ClickAsync("#take-seat");
            Assert.True(await party.RunUntilAsync(() => party.Model.Players.Any(p => p.Nickname == "Nina")), "the ninth phone never took the seat");
            await party.WhileRunningAsync(Visible(ninth, "#screen-game"));
            await party.WhileRunningAsync(ninth.Locator("#seat-offer").WaitForAsync(new() { State = WaitForSelectorState.Hidden }));
            // The offer must also vanish from the phone that did not take the seat, since that
            // seat is no longer free.
            await party.WhileRunningAsync(tenth.Locator("#seat-offer").WaitForAsync(new() { State = WaitForSelectorState.Hidden }));
            Assert.Equal(8, party.Model.Players.Count);
            Assert.True(await tenth.IsVisibleAsync("#screen-watch"));
            // Exactly one watcher is left and it is Theo's device, so taking the seat also removed
            // Nina from the watchers.
            Assert.Equal([party.Hub.GetControllerDeviceIds().Single(id => party.Hub.GetNickname(id) == "Theo")], Vantora.GameLogic.Controller.Watchers);
            // The seat changed hands in the middle of the round, and the round has to survive
            // that.
            Assert.Equal(RoundState.Started, round.State);
        }
        foreach (var phone in seated) await phone.DisposeAsync();
    }

    [BrowserFact]
    public async Task A_page_reopened_mid_round_shows_the_turn_and_its_round_at_once()
    {
        await using var party = await PartyScene.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.JoinAsync(browser, party.Hub.JoinAddress, "Ada");
            await party.WhileRunningAsync(Visible(page, "#screen-menu"));
            party.StartRound(GameMode.Coop);
            await party.WhileRunningAsync(Visible(page, "#turn"));
            await party.WhileRunningAsync(Visible(page, "#stats"));

            // Nothing changes in the round meanwhile: the page learns its board only because it asked again.
            await party.WhileRunningAsync(page.ReloadAsync());
            await party.WhileRunningAsync(Visible(page, "#screen-game"));
            await party.WhileRunningAsync(Visible(page, "#turn"));
            await party.WhileRunningAsync(Visible(page, "#stats"));
            // Ada is alone on the tower and so has the turn herself: zero turns to go, which reads
            // "Drop now!".
            Assert.Equal("Drop now!", await page.TextContentAsync("#turn-togo"));
        }
    }

    [BrowserFact]
    public async Task The_phone_page_of_the_build_before_boards_joins_and_plays_a_round()
    {
        await using var party = await PartyScene.StartAsync();
        // A page answered by the test rather than the hub counts as a public one to Chromium, which would then keep it
        // from the hub's loopback socket.
        var (playwright, browser) = await Chromium.LaunchAsync("--disable-features=LocalNetworkAccessChecks");
        using (playwright)
        await using (browser)
        {
            var page = await Chromium.PhonePageAsync(browser);
            string fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "phone-page-before-boards");
            // The hub answers as it does today (its headers, its address); only the page's three files are the old ones.
            await page.RouteAsync(url => new Uri(url).AbsolutePath is "/" or "/index.html" or "/app.js" or "/app.css", async route =>
            {
                string path = new Uri(route.Request.Url).AbsolutePath;
                string file = path is "/" ? "index.html" : path.TrimStart('/');
                // The real answer is fetched first and only its body is replaced, which keeps the
                // hub's status and headers on the old page.
                var response = await route.FetchAsync();
                await route.FulfillAsync(new() { Response = response, Body = await File.ReadAllTextAsync(Path.Combine(fixture, file)) });
            });
            await page.GotoAsync(party.Hub.JoinAddress);
            // The old page has no turn element, so this proves that the fixture was served and not
            // the current page; without it the test could pass on the wrong one.
            Assert.Null(await page.QuerySelectorAsync("#turn"));
            await page.FillAsync("#nickname", "Olde");
            await page.ClickAsync("#join");
            await party.WhileRunningAsync(Visible(page, "#screen-menu"));
            var player = Assert.Single(party.Model.Players);

            var round = (RoundCoop)party.StartRound(GameMode.Coop);
            await DropOnTurn(party, round.Tower, new() { [player] = page });
            Assert.Equal(2, round.Tower.Blocks.Count);
            round.Tower.Collapse(player);
            await party.WhileRunningAsync(Visible(page, "#action[data-action='sad']"));
            await party.WhileRunningAsync(Visible(page, "#screen-next"));
            // The old page cannot show the new counts and keeps its fixed sentence. Trim drops the
            // white space that the markup leaves around it.
            Assert.Equal("Look at the screen for the scores.", (await page.TextContentAsync("#screen-next .lead"))?.Trim());
        }
    }

    // A phone that records its vibrations instead of making them.
    private static async Task<IPage> JoinBuzzingAsync(IBrowser browser, string joinAddress, string nickname)
    {
        var page = await Chromium.PhonePageAsync(browser);
        // An init script runs before the page's own scripts on each navigation, so it has to be
        // added before GotoAsync or early vibrations would be missed. It returns true, as the
        // browser's own vibrate does when it accepts a pattern.
        await page.AddInitScriptAsync("navigator.vibrate = (p) => { (window.buzzes ||= []).push(JSON.stringify(p)); return true; };");
        await page.GotoAsync(joinAddress);
        await page.FillAsync("#nickname", nickname);
        await page.ClickAsync("#join");
        return page;
    }

    /// <summary>
    /// Steps from the current player to this one, with the tower's list taken as a ring. With three
    /// players and the last one current, the first gets (0 - 2 + 3) % 3 = 1 and is next, and the
    /// second gets (1 - 2 + 3) % 3 = 2. Adding n keeps the remainder from going negative. One
    /// player must be current and the given player must be on the tower.
    /// </summary>
    private static int TurnsToGo(Tower tower, Player player)
    {
        int n = tower.Players.Count;
        int current = tower.Players.ToList().FindIndex(p => p.IsCurrent);
        return (tower.Players.ToList().IndexOf(player) - current + n) % n;
    }

    private static string TurnLine(int togo) => togo switch { 0 => "Drop now!", 1 => "You're next!", _ => $"{togo} turns to go" };

    // Every phone of the tower says whose turn it is and how many turns until its own, as the tower's order has it.
    private static async Task ExpectTurnLines(PartyScene party, Tower tower, Dictionary<Player, IPage> pages)
    {
        // TurnsToGo and Single below both need a current player, and there may be none for a
        // moment, so frames run until one has the turn.
        Assert.True(await party.RunUntilAsync(() => tower.Players.Any(p => p.IsCurrent)), "nobody has the turn");
        var current = tower.Players.Single(p => p.IsCurrent);
        foreach (var (player, page) in pages)
        {
            string line = TurnLine(TurnsToGo(tower, player));
            string who = player == current ? "Your turn" : current.Nickname + " is dropping";
            // HasText matches part of a text, so it serves only as the wait; the equality below
            // demands the exact line. The name and mark are then read without a further wait, as
            // parts of the same board.
            await party.WhileRunningAsync(page.Locator("#turn-togo", new() { HasText = line }).WaitForAsync(new() { Timeout = 10_000 }));
            Assert.Equal(line, await page.TextContentAsync("#turn-togo"));
            Assert.Equal(who, await page.TextContentAsync("#turn-name"));
            Assert.Equal(SeatShapes.Name(SeatShapes.Of(current.Color)), await page.GetAttributeAsync("#turn-mark", "data-shape"));
        }
    }

    // The current player's phone presses its button as the rope passes over the stack; the block lands.
    private static async Task DropOnTurn(PartyScene party, Tower tower, Dictionary<Player, IPage> pages)
    {
        var current = tower.Players.Single(p => p.IsCurrent);
        var page = pages[current];
        // The page must already offer the drop, or the tap would hit a button with another action
        // or none.
        await party.WhileRunningAsync(Visible(page, "#action[data-action='drop']"));
        var ctrl = Scene.FindObjectsOfType<TowerCtrl>().Single(t => t.Tower == tower);
        // Held from before the tap, because the tower's CurrentBlock may be a different block by
        // the time this one has landed.
        var block = tower.CurrentBlock!;
        // Over the block below (or the tower's foundation), so the block lands on the stack.
        float target = block.Target is { } below && Scene.FindObjectsOfType<BlockCtrl>().FirstOrDefault(b => b.Model == below) is { } under
            ? under.Transform.Position.X
            : ctrl.Transform.Position.X;
        // Frames run here without awaiting anything and stop with the spawn point within 0.2 of
        // the target. The tap that follows is awaited without running frames, so the rope does not
        // swing on while the browser handles it.
        Assert.True(party.Host.RunUntil(() => MathF.Abs(ctrl.SpawnPoint.X - target) < 0.2f, 900));
        // Force skips Playwright's checks that the element is stable and uncovered, which could
        // otherwise hold the tap back.
        await page.TapAsync("#action", new() { Force = true });
        // Frames run again so that the press can reach the game and the block can fall. Any state
        // other than Hanging or Released counts as having come to rest.
        Assert.True(await party.RunUntilAsync(() => block.State is not (BlockState.Hanging or BlockState.Released)), "the block never came to rest");
    }

    // Counted here from the landings, independently of the screen's own tally.
    private static Dictionary<Player, int[]> Streaks(Tower tower)
    {
        // For each player, index 0 is the present row of perfects and index 1 the best row. The
        // arrays are live: the handlers go on changing them after the method has returned.
        // Perfect, perfect, ordinary, perfect ends as [1, 2].
        var counts = tower.Players.ToDictionary(p => p, _ => new int[2]);
        void Follow(Block block) => block.Placed += (s, placed) =>
        {
            // Landings of a block without a player, or of a player who was not on the tower when
            // counting began, are ignored.
            if (((Block)s!).Player is not { } owner || !counts.TryGetValue(owner, out var c)) return;
            c[0] = placed.IsPerfect ? c[0] + 1 : 0;
            c[1] = Math.Max(c[0], c[1]);
        };
        // The block already hanging was spawned before this subscription, so no BlockSpawned will
        // announce it and it has to be followed by hand.
        if (tower.CurrentBlock is { } hanging) Follow(hanging);
        tower.BlockSpawned += (_, e) => Follow(e.Block);
        return counts;
    }

    private static async Task ExpectCounts(PartyScene party, IPage page, Player player, int[] streak)
    {
        await party.WhileRunningAsync(Visible(page, "#result"));
        // The nickname stands on both sides only so that a failing comparison tells whose phone
        // was wrong.
        Assert.Equal($"{player.Nickname} {player.Perfects}", $"{player.Nickname} {await page.TextContentAsync("#perfects")}");
        Assert.Equal(streak[0].ToString(System.Globalization.CultureInfo.InvariantCulture), await page.TextContentAsync("#streak"));
        string result = (await page.TextContentAsync("#result"))!;
        Assert.Contains($"{player.Perfects} perfect", result);
        Assert.Contains($"best row {streak[1]}", result);
    }

    private static Task Shoot(IPage page, string name) => page.ScreenshotAsync(new() { Path = Path.Combine(s_shots, name) });

    /// <summary>
    /// The returned task fails after 10 seconds. Callers wrap it in WhileRunningAsync, because the
    /// element often appears only once the game has moved on.
    /// </summary>
    private static Task Visible(IPage page, string selector) =>
        page.Locator(selector).WaitForAsync(new() { State = WaitForSelectorState.Visible, Timeout = 10_000 });
}
