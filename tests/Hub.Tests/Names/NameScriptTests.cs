/*
 * Judges drawn nicknames by their pixels, since a name can be right as a string and still be drawn
 * as boxes or question marks. The screen tests start a hub on the loopback address, connect test
 * phones, run the main scene for a fixed number of frames and decode the screenshot it writes. The
 * browser test joins through the phone page instead and checks the hub's nickname, the page's text
 * and a picture of the name chip. Crop turns a region into luminance, and Ink, Rightmost and
 * Difference share one threshold: a value below 140 is dark.
 */
using System.Net;
using Microsoft.Playwright;
using Plinth;
using Plinth.Graphics;
using Plinth.Hub;
using Plinth.Hubs;
using Plinth.Imaging;
using Plinth.Raylib;
using Vantora.GameLogic;
using Vantora.GameScene;

namespace HubTests.Names;

/// <summary>Nicknames in other scripts, on the phone page and on the screen's join card.</summary>
public sealed class NameScriptTests
{
    /// <summary>A Cyrillic, an Arabic, a CJK and an emoji nickname, in the order the phones join.</summary>
    internal static readonly string[] Names = ["Катя", "ليلى", "小明", "🦊🐼🎉"];

    private static readonly string s_shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [DisplayFact]
    public async Task The_join_card_draws_every_script_of_the_four_names_and_no_question_marks()
    {
        var shot = await JoinCardAsync(Names, "join-card-scripts.png");
        Assert.True(shot.GetPixel(100, 100).B > 200, "the world behind the card was not drawn");
        // Row i can be matched with Names[i] because the phones join one after another in array
        // order, and JoinCardAsync checks that the player list kept that order.
        var rows = Enumerable.Range(0, Names.Length).Select(i => NameRow(shot, i)).ToArray();
        // Each name's ink reaches as far as its last character: a glyph that failed to load leaves the end blank.
        int[] reaches = [50, 35, 40, 60];
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.True(Ink(rows[i]) > 40, $"the name \"{Names[i]}\" left its row empty");
            // Rightmost counts columns from the crop's left edge, so a reach of 50 means dark ink
            // at screen column 1402 (1352 + 50) or further right. A row with no ink gives -1 and
            // fails too.
            Assert.True(Rightmost(rows[i]) >= reaches[i], $"the name \"{Names[i]}\" ends at {Rightmost(rows[i])} pixels, short of {reaches[i]}");
        }
        // Drawn with a font that lacks them, the four-letter Cyrillic and Arabic names would both be "????".
        Assert.True(Difference(rows[0], rows[1]) > 40, "the Cyrillic and the Arabic names look the same");
        Assert.True(Difference(rows[2], rows[3]) > 40, "the CJK and the emoji names look the same");
    }

    [DisplayFact]
    public async Task While_the_master_pauses_the_screen_shows_the_pause_card_over_the_frozen_picture()
    {
        string path = Path.Combine(s_shots, "paused.png");
        Directory.CreateDirectory(s_shots);
        // Port 0 lets the system pick a free port, read back later from hub.Port, and the random
        // folder name keeps stored data of different runs apart.
        var hub = await HubServer.StartAsync(new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = Path.Combine(Path.GetTempPath(), "halvane-pause-" + Guid.NewGuid().ToString("N")),
        });
        // Stays null if the connection fails, which is why the cleanup tests it before disposing.
        TestPhone? phone = null;
        var run = GameTests.GameRun.Start(11);
        try
        {
            ControllerHub.Service = hub;
            MainScene.Register();
            phone = await TestPhone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), hub.BaseAddress);
            await phone.HelloAsync("uid-pause-01", Names[0]);
            await phone.SendTextAsync("""{"hub":"pause"}""");
            // The pause request travels over a socket, so a finished send does not mean the hub
            // has acted on it. Without this wait the frames could start unpaused and the picture
            // might lack the card.
            Assert.True(Wait.Until(() => hub.IsPaused));
            // Sixty frames of 1/60 s give the scene one second of its own time, however fast the
            // machine draws them.
            using (var host = new DesktopHost(new DesktopOptions { Width = 1920, Height = 1080, Frames = 60, ScreenshotPath = path, FrameSeconds = 1f / 60f, VSync = false }))
                host.Run(MainScene.NAME);
        }
        finally
        {
            run.Dispose();
            if (phone is not null) await phone.DisposeAsync();
            await hub.DisposeAsync();
        }
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var shot));
        // The card in the middle is white with dark letters; the picture around it is dimmed.
        var card = Crop(shot, 600, 420, 720, 240);
        Assert.True(Ink(card) > 2000, "no \"Paused\" on the card");
        Assert.True(shot.GetPixel(960, 430).R > 230, "no card in the middle");
        Assert.True(shot.GetPixel(100, 100).B < 230, "the picture around the card is not dimmed");
    }

    [BrowserFact]
    public async Task The_phone_page_shows_each_name_in_its_script_and_counts_characters_as_people_see_them()
    {
        await using var hub = await TestHub.StartAsync();
        var (playwright, browser) = await Chromium.LaunchAsync();
        using (playwright)
        await using (browser)
        {
            Directory.CreateDirectory(s_shots);
            for (int i = 0; i < Names.Length; i++)
            {
                var page = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, Names[i]);
                // Seats are numbered from 1 in join order, and the earlier pages stay open, so the
                // page of Names[i] gets seat i + 1. Waiting for the event ensures the seat exists
                // before it is queried or sent messages.
                hub.WaitForEvent($"connect {i + 1}");
                Assert.Equal(Names[i], hub.Server.GetNickname(i + 1));
                hub.Server.SendMessage(i + 1, $$"""{"type":"config","color":"#2FB8A6","nickname":"{{Names[i]}}","mode":"Coop"}""");
                hub.Server.SendMessage(i + 1, """{"type":"game","number":1,"action":"drop"}""");
                await page.Locator("#action[data-action='drop']").WaitForAsync(new() { Timeout = 5000 });
                Assert.Equal(Names[i], await page.TextContentAsync("#me-name"));
                await page.WaitForTimeoutAsync(300);
                var png = await page.ScreenshotAsync(new() { Path = Path.Combine(s_shots, $"phone-name-{i}.png"), Clip = new Clip { X = 0, Y = 0, Width = 390, Height = 80 } });
                // The crop below may ask for more than the picture holds, 400 by 120 from (60,
                // 20); Crop then repeats the edge pixels instead of failing.
                Assert.True(Png.TryDecode(png, out var chip));
                // The chip holds dark text beside its colour dot (a row of tofu boxes would be hollow outlines).
                Assert.True(Ink(Crop(chip, 60, 20, 400, 120)) > 40, $"the chip of \"{Names[i]}\" shows no text");
            }

            // Forty emoji are forty characters to a player: the page keeps sixteen of them, whole.
            var family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
            // One family is three emoji and two joiners, so 5 code points or 8 UTF-16 units. Forty
            // make 320 units and the sixteen kept make 128; a limit counted in units or code
            // points would cut far earlier, possibly inside a family.
            var typed = await Chromium.JoinAsync(browser, hub.Server.JoinAddress, string.Concat(Enumerable.Repeat(family, 40)));
            hub.WaitForEvent($"connect {Names.Length + 1}");
            Assert.Equal(string.Concat(Enumerable.Repeat(family, 16)), hub.Server.GetNickname(Names.Length + 1));
            await typed.CloseAsync();
        }
    }

    /// <summary>Names whose letters the shaper joins, reorders or stacks, and an emoji sequence.</summary>
    internal static readonly string[] ShapedNames = ["नमस्ते", "สวัสดี", "안녕하세요", "Zoë q\u0303", "👨\u200D👩\u200D👧\u200D👦👍🏽"];

    [DisplayFact]
    public async Task The_join_card_draws_shaped_scripts_and_an_emoji_family_as_one_picture()
    {
        var shot = await JoinCardAsync(ShapedNames, "join-card-shaped.png");
        var rows = Enumerable.Range(0, ShapedNames.Length).Select(i => NameRow(shot, i)).ToArray();
        for (int i = 0; i < rows.Length; i++) Assert.True(Ink(rows[i]) > 40, $"the name \"{ShapedNames[i]}\" left its row empty");
        Assert.True(Difference(rows[1], rows[2]) > 40, "the Thai and the Korean names look the same");
        // The family and the toned thumb are two pictures; drawn face by face with a colour swatch they would be six.
        int emojiEnd = Rightmost(rows[4]);
        // The lower bound catches a missing picture at the end of the row, the upper one a
        // sequence that fell apart into separate, wider drawings.
        Assert.InRange(emojiEnd, 40, 130);
    }

    // Phones with these names join the real scene; the screen's picture with the join card listing them.
    private static async Task<Image> JoinCardAsync(string[] names, string file)
    {
        string path = Path.Combine(s_shots, file);
        Directory.CreateDirectory(s_shots);
        var hub = await HubServer.StartAsync(new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = Path.Combine(Path.GetTempPath(), "halvane-names-" + Guid.NewGuid().ToString("N")),
        });
        var phones = new List<TestPhone>();
        var run = GameTests.GameRun.Start(11);
        try
        {
            // The scene is started by name alone, so the hub is handed over through this static
            // property, which must be set before host.Run.
            ControllerHub.Service = hub;
            MainScene.Register();
            for (int i = 0; i < names.Length; i++)
            {
                var phone = await TestPhone.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), hub.BaseAddress);
                await phone.HelloAsync($"uid-script-{i:00}", names[i]);
                phones.Add(phone);
            }
            // The phones have already said hello, so the 90 frames, 1.5 s of scene time, all run
            // with the full set of names sent.
            using (var host = new DesktopHost(new DesktopOptions { Width = 1920, Height = 1080, Frames = 90, ScreenshotPath = path, FrameSeconds = 1f / 60f, VSync = false }))
            {
                host.Run(MainScene.NAME);
                Assert.True(host.ScreenshotWritten);
            }
            // Compares order as well as content, and must come before run is disposed in the
            // finally block. The callers rely on it when they pair a row with a name.
            Assert.Equal(names, Vantora.GameLogic.Controller.RegisteredPlayers.Select(p => p.Nickname));
        }
        finally
        {
            // The game run ends first, then the phones, and the hub they are connected to goes
            // last.
            run.Dispose();
            foreach (var phone in phones) await phone.DisposeAsync();
            await hub.DisposeAsync();
        }
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var shot));
        return shot;
    }

    // The nickname area of the join card's i-th row, as luminance.
    private static byte[,] NameRow(Image shot, int i) => Crop(shot, 1352, 676 + i * 42, 374, 38);

    /// <summary>
    /// Indexed [row, column], so the height comes first. Coordinates past the right or bottom edge
    /// are clamped to the last pixel; negative ones are not handled.
    /// </summary>
    private static byte[,] Crop(Image shot, int x0, int y0, int w, int h)
    {
        var crop = new byte[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shot.GetPixel(Math.Min(x0 + x, shot.Width - 1), Math.Min(y0 + y, shot.Height - 1));
                // Integer weights 3, 6 and 1 add up to 10, so white stays 255 and the cast cannot
                // overflow. Pure red gives 76 and counts as dark, pure green gives 153 and does
                // not.
                crop[y, x] = (byte)((c.R * 3 + c.G * 6 + c.B) / 10);
            }
        return crop;
    }

    /// <summary>
    /// Counts dark pixels, which suits dark letters on a light ground; a dark background would
    /// count as ink too.
    /// </summary>
    private static int Ink(byte[,] luminance)
    {
        int n = 0;
        foreach (byte v in luminance) if (v < 140) n++;
        return n;
    }

    /// <summary>
    /// Gives the largest column holding a dark pixel in any row, or -1 when there is none.
    /// </summary>
    private static int Rightmost(byte[,] luminance)
    {
        int right = -1;
        for (int y = 0; y < luminance.GetLength(0); y++)
            for (int x = 0; x < luminance.GetLength(1); x++)
                if (luminance[y, x] < 140) right = Math.Max(right, x);
        return right;
    }

    /// <summary>
    /// Counts pixels that are dark in one picture and light in the other, so shades of antialiasing
    /// on the same side of 140 do not matter: 20 against 139 is equal, 139 against 140 differs.
    /// Both arrays need the same size, as NameRow's crops have.
    /// </summary>
    private static int Difference(byte[,] a, byte[,] b)
    {
        int n = 0;
        for (int y = 0; y < a.GetLength(0); y++)
            for (int x = 0; x < a.GetLength(1); x++)
                if ((a[y, x] < 140) != (b[y, x] < 140)) n++;
        return n;
    }
}
