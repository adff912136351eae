using Microsoft.Playwright;

namespace HubTests;

/// <summary>The system's Chromium (never a downloaded one), driven headless through Playwright.</summary>
internal static class Chromium
{
    public const string MISSING = "No chromium on PATH: install the system's Chromium (Debian: apt-get install chromium) to run the phone page in a real browser.";

    /// <summary>The first chromium executable on PATH, or null.</summary>
    public static string? Path { get; } = Find();

    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync(params string[] extraArgs)
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Path,
            Headless = true,
            // The sandbox cannot start as root (containers, CI); anywhere else it stays on.
            Args = [.. Environment.IsPrivilegedProcess ? ["--no-sandbox"] : Array.Empty<string>(), .. extraArgs],
        });
        return (playwright, browser);
    }

    /// <summary>A phone-sized page.</summary>
    public static Task<IPage> PhonePageAsync(IBrowser browser) => browser.NewPageAsync(new BrowserNewPageOptions
    {
        ViewportSize = new ViewportSize { Width = 390, Height = 844 },
        DeviceScaleFactor = 2,
        IsMobile = true,
        HasTouch = true,
    });

    /// <summary>A phone-sized page that opens the join address and joins with <paramref name="nickname"/>, as a player would.</summary>
    public static async Task<IPage> JoinAsync(IBrowser browser, string joinAddress, string nickname)
    {
        var page = await PhonePageAsync(browser);
        await page.GotoAsync(joinAddress);
        await page.FillAsync("#nickname", nickname);
        await page.ClickAsync("#join");
        return page;
    }

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                string candidate = System.IO.Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }
}
