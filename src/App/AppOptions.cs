/*
 * Turns the screen app's command line into one settings object and holds the two texts that
 * describe the options. Parse is the way in: it starts from an instance with the defaults, walks
 * the arguments once from left to right and fills in the properties, whose setters are private.
 * Options that take a value pull it from the same argument list, so the loop index is shared
 * between the loop and its helpers. The first mistake ends the walk with null and a reason. Rules
 * that involve two options are applied after the walk, so the order in which options are typed
 * doesn't affect them.
 */
using System.Globalization;

namespace HalvaneApp;

/// <summary>The command line of the screen app.</summary>
internal sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which is distinct from any number because Parse accepts
    /// 1 and up.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ShotsFolder { get; private set; }
    public int Width { get; private set; } = 1920;
    public int Height { get; private set; } = 1080;
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Null when neither --mode nor --bot was given; otherwise one of the four exact spellings that
    /// Parse maps to, whatever case was typed. IsOnline compares against that spelling.
    /// </summary>
    public string? Mode { get; private set; }
    public bool Bot { get; private set; }
    public float BotSkill { get; private set; } = 1f;
    public float? ImpostorAfter { get; private set; }
    /// <summary>
    /// Nullable because every int, 0 and negatives included, is a valid seed, so no number is free
    /// to mean "not set".
    /// </summary>
    public int? Seed { get; private set; }
    public int Port { get; private set; } = 7777;
    public bool NoHub { get; private set; }
    public bool Local { get; private set; }
    public bool Dev { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? ExportIconPath { get; private set; }
    public bool HostRooms { get; private set; }
    public int RoomsPort { get; private set; } = 7780;
    public Uri? RoomsAddress { get; private set; }
    public string? DataDir { get; private set; }
    public string? MixPath { get; private set; }

    /// <summary>
    /// Written by hand, as HELP is: an option added to the switch in Parse has to be added to both
    /// texts too.
    /// </summary>
    public const string USAGE =
        "usage: halvane [--headless] [--frames N] [--screenshot PATH] [--shots DIR] [--width W] [--height H] [--fullscreen]\n" +
        "               [--mode Coop|Selfish|NoMercy|Online] [--bot] [--bot-skill S] [--seed N] [--port P] [--local] [--no-hub]\n" +
        "               [--dev] [--host-rooms] [--rooms-port P] [--rooms ws://HOST:PORT] [--impostor-after S] [--data-dir DIR]\n" +
        "               [--record-mix PATH] [--export-icon PATH] [--help] [--version]\n" +
        "halvane --help says what each option does.";

    /// <summary>What <c>--help</c> prints: every option and what it does.</summary>
    public const string HELP =
        "Halvane: a party game of tower stacking. The screen runs the game; every phone on the same Wi-Fi opens the\n" +
        "address shown on the screen and becomes a one-button controller. Keys 1 to 8 play for the players too.\n" +
        "\n" +
        "usage: halvane [options]\n" +
        "\n" +
        "Window and capture\n" +
        "  --width W, --height H   window size in pixels (default 1920 x 1080)\n" +
        "  --fullscreen            start fullscreen (F11 toggles)\n" +
        "  --headless              no window, no sound: the same game loop (servers, simulations, tests)\n" +
        "  --frames N              stop after N frames\n" +
        "  --screenshot PATH       save the last frame as a PNG; with --frames every frame lasts exactly 1/60 s\n" +
        "  --shots DIR             save the screen into DIR at the moments of an online match (search, countdown, play,\n" +
        "                          results, match end)\n" +
        "\n" +
        "Play\n" +
        "  --mode M                skip the menu and start M: Coop, Selfish, NoMercy or Online\n" +
        "  --bot                   the computer plays every tower (attract mode); prints a line per round at the end\n" +
        "  --bot-skill S           online --bot runs: the share of drops aimed, 0 to 1 (default 1)\n" +
        "  --impostor-after S      seconds (about) before the computer stands in for an online opponent nobody found\n" +
        "                          (default 20)\n" +
        "  --seed N                seed every random generator: two --bot runs with one seed play the same\n" +
        "\n" +
        "Phones\n" +
        "  --port P                port of the phones' page (default 7777; 0 picks a free one)\n" +
        "  --local                 serve the phones' page on this machine only, not on the network\n" +
        "  --no-hub                no phones: four test players (Ada, Ben, Cleo, Dan) on the keys 1 to 4\n" +
        "\n" +
        "Online\n" +
        "  --rooms ws://HOST:PORT  the room service this screen plays through\n" +
        "  --host-rooms            run a room-service node inside the game for the LAN and print its address\n" +
        "  --rooms-port P          port of that node (default 7780)\n" +
        "\n" +
        "Data and diagnostics\n" +
        "  --data-dir DIR          keep this screen's settings, scores and logs in DIR (a second screen on one machine)\n" +
        "  --dev                   development run: environment and frame rate in the corner, and log files in the\n" +
        "                          state folder ($XDG_STATE_HOME/halvane/logs)\n" +
        "  --record-mix PATH       with --headless: mix the sound as the window would play it into a WAV file and print\n" +
        "                          its peak and the samples at full scale before and after the limiter\n" +
        "  --export-icon PATH      write the game's icon as a 256 x 256 PNG (for desktop entries) and exit\n" +
        "  --help                  this text\n" +
        "  --version               the version";

    /// <summary>Parses the arguments; on a mistake returns null and a one-line reason.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        // Stays null on success; each failing branch sets it just before returning null, so the
        // caller gets either options or a reason, not both.
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            // Read before any value is taken, because Next moves i; the message for an unknown
            // option quotes this copy.
            string a = args[i];
            // Takes the argument after the current one and moves the loop's own index onto it, so
            // the loop's i++ then steps past it. With "--frames 60 --bot", i goes from 0 to 1 to
            // return "60", and the loop carries on at 2 with "--bot". The value is not inspected
            // here, which is what lets "--seed -5" through.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                // A missing last value comes back as null, which every caller's check rejects, so
                // "no value" and "bad value" give the same message.
                return null;
            }
            // Reads the next argument as a whole number, with both bounds included. A missing
            // value, text, a fraction such as "1.5" or a number too big for an int returns false.
            // The invariant culture keeps parsing the same on every system locale.
            bool Int(int min, int max, out int value)
            {
                string? v = Next();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
            }
            // Names match exactly, case included, and "--frames=60" is not split. When an option
            // is repeated, the last value wins.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--bot": o.Bot = true; break;
                case "--no-hub": o.NoHub = true; break;
                case "--local": o.Local = true; break;
                case "--dev": o.Dev = true; break;
                // Only sets a flag: the walk goes on, so a mistake later in the line still makes
                // Parse return null.
                case "-h" or "--help": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--export-icon":
                    string? icon = Next();
                    if (string.IsNullOrWhiteSpace(icon)) { error = "--export-icon needs a file path"; return null; }
                    o.ExportIconPath = icon; break;
                case "--frames":
                    if (!Int(1, int.MaxValue, out int f)) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.Frames = f; break;
                case "--width":
                    if (!Int(320, 16384, out int w)) { error = "--width needs a whole number from 320 to 16384"; return null; }
                    o.Width = w; break;
                case "--height":
                    if (!Int(240, 16384, out int h)) { error = "--height needs a whole number from 240 to 16384"; return null; }
                    o.Height = h; break;
                case "--port":
                    if (!Int(0, 65535, out int p)) { error = "--port needs a whole number from 0 (any free port) to 65535"; return null; }
                    o.Port = p; break;
                case "--host-rooms": o.HostRooms = true; break;
                case "--rooms-port":
                    if (!Int(0, 65535, out int rp)) { error = "--rooms-port needs a whole number from 0 (any free port) to 65535"; return null; }
                    o.RoomsPort = rp; break;
                case "--rooms":
                    string? address = Next();
                    if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
                    { error = "--rooms needs a service address such as ws://host:7780"; return null; }
                    o.RoomsAddress = uri; break;
                case "--data-dir":
                    string? dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    o.DataDir = dir; break;
                case "--bot-skill":
                    string? skill = Next();
                    // The range is written as a negated "inside" test because "NaN" parses as a
                    // float and fails every comparison; "sk < 0 || sk > 1" would let it in.
                    if (!float.TryParse(skill, NumberStyles.Float, CultureInfo.InvariantCulture, out float sk) || !(sk >= 0f && sk <= 1f))
                    { error = "--bot-skill needs a number from 0 (every drop missed) to 1 (every drop aimed)"; return null; }
                    o.BotSkill = sk; break;
                case "--impostor-after":
                    string? after = Next();
                    // Same negated form, to turn away NaN; fractions such as 2.5 are fine.
                    if (!float.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out float af) || !(af >= 0f && af <= 600f))
                    { error = "--impostor-after needs a number of seconds from 0 to 600"; return null; }
                    o.ImpostorAfter = af; break;
                case "--seed":
                    if (!Int(int.MinValue, int.MaxValue, out int s)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = s; break;
                case "--shots":
                    string? shots = Next();
                    if (string.IsNullOrWhiteSpace(shots)) { error = "--shots needs a folder"; return null; }
                    o.ShotsFolder = shots; break;
                case "--record-mix":
                    string? mix = Next();
                    if (string.IsNullOrWhiteSpace(mix)) { error = "--record-mix needs a file path"; return null; }
                    o.MixPath = mix; break;
                case "--screenshot":
                    string? path = Next();
                    if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot needs a file path"; return null; }
                    o.ScreenshotPath = path; break;
                case "--mode":
                    string? m = Next();
                    // Maps any casing to the one spelling the rest of the class relies on:
                    // "ONLINE" becomes "Online".
                    string? mode = m?.ToLowerInvariant() switch
                    {
                        "coop" => "Coop",
                        "selfish" => "Selfish",
                        "nomercy" => "NoMercy",
                        "online" => "Online",
                        _ => null,
                    };
                    if (mode is null) { error = "--mode needs Coop, Selfish, NoMercy or Online"; return null; }
                    o.Mode = mode; break;
                // Also catches stray values: in "--bot 5" the 5 is read as an option, since --bot
                // takes none.
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        // Checked after the loop so that --headless may come before or after --record-mix.
        if (o.MixPath != null && !o.Headless) { error = "--record-mix mixes the sound without a window: add --headless"; return null; }
        // The computer plays with the development players, not with phones.
        if (o.Bot)
        {
            // Fills in a mode only when none was chosen, so "--bot --mode online" stays Online in
            // either order.
            o.Mode ??= "Coop";
            o.NoHub = true;
        }
        return o;
    }

    /// <summary>Whether the run plays online, where the game's clock must keep to the room service's real-time clock.</summary>
    public bool IsOnline => Mode == "Online";
}
