/*
 * Produces pictures of the scenery in two ways and judges them by counting pixels near known
 * colours. The sky and ground tests run the whole game as a separate process through Capture, with
 * a fixed seed and frame count. The closeup test instead builds a small scene in this process,
 * where it can also inspect the live nib objects. Both ways end in a PNG that is decoded and
 * passed to Count with a colour test.
 */
using System.Numerics;
using GameTests.Executable;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;
using Plinth.Physics;
using Plinth.Raylib;
using Vantora.GameLogic;
using Vantora.GameScene;

namespace GameTests.Scenery;

/// <summary>
/// What a player sees of the world around the towers, captured under a display and saved beside the tests
/// (screenshots/scenery-*.png) for a person to look at; checked on colours the scenery alone paints.
/// </summary>
[Collection(InProcessCollection.NAME)]
public sealed class SceneryScreenshotTests
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(240);

    private static string ShotPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>
    /// The exit code is checked before the file is read, so a failed run reports its error text and
    /// a picture left by an earlier run is not judged in its place.
    /// </summary>
    private static Image Capture(string name, params string[] args)
    {
        var path = ShotPath(name);
        var (code, _, errors) = AppRun.Run(s_limit, [.. args, "--no-hub", "--screenshot", path]);
        Assert.True(code == 0, errors);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
        return shot!;
    }

    /// <summary>
    /// Samples every second pixel in both directions, so the result is about a quarter of the
    /// matching area: 4000 hits stand for roughly 16000 pixels. The region is cut off at the right
    /// and bottom edges only, so x0 and y0 must not be negative. Pixels lie row by row, four bytes
    /// each.
    /// </summary>
    private static int Count(Image img, int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        var hits = 0;
        for (var y = y0; y < Math.Min(y0 + h, img.Height); y += 2)
        {
            for (var x = x0; x < Math.Min(x0 + w, img.Width); x += 2)
            {
                var i = (y * img.Width + x) * 4;
                if (test((img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]))) hits++;
            }
        }

        return hits;
    }

    /// <summary>
    /// Takes the colour as 0xRRGGBB and compares each channel on its own. The bound is strict: with
    /// the default of 18, a channel may differ by 17 at most.
    /// </summary>
    private static Func<(int R, int G, int B), bool> Near(uint rgb, int tolerance = 18) => p =>
        Math.Abs(p.R - (int)((rgb >> 16) & 0xFF)) < tolerance && Math.Abs(p.G - (int)((rgb >> 8) & 0xFF)) < tolerance && Math.Abs(p.B - (int)(rgb & 0xFF)) < tolerance;

    /// <summary>
    /// Bright alone is not enough: the limit on blue minus red keeps out pale sky. For example
    /// (216, 230, 250) passes the three brightness limits but differs by 34 and is refused.
    /// </summary>
    private static bool Cloudy((int R, int G, int B) p) => p.R > 215 && p.G > 225 && p.B > 235 && p.B - p.R < 30;

    [DisplayFact]
    public void Past_height_60_the_sky_holds_clouds_at_several_depths_a_flock_a_balloon_and_the_plane_with_its_banner()
    {
        // Seed and frame chosen so the plane, a balloon and a flock are all in view (the computer plays the same on any machine).
        var shot = Capture("scenery-sky-coop-seed211-3615.png", "--mode", "Coop", "--bot", "--seed", "211", "--frames", "3615");
        Assert.True(Count(shot, 0, 0, 1920, 1080, Cloudy) > 4000, "too few clouds");
        // Clouds high and low in the view, spawned at different depths as the tower climbed.
        Assert.True(Count(shot, 0, 0, 1920, 540, Cloudy) > 200 && Count(shot, 0, 540, 1920, 540, Cloudy) > 200, "clouds only at one height");
        // Counted beside the tower's column only: the blocks' facades hold reds and creams of their own.
        int Beside(Func<(int R, int G, int B), bool> test) => Count(shot, 0, 0, 760, 1080, test) + Count(shot, 1160, 0, 760, 1080, test);
        // Beside covers x 0 to 759 and 1160 to 1919, leaving out the 400 columns in the middle.
        // The minimums that follow are in samples, so 150 means about 600 pixels.
        Assert.True(Beside(Near(0xF25F5C)) > 150, "no plane");
        Assert.True(Beside(Near(0xFFF8E7, 8)) > 400, "no banner");
        Assert.True(Beside(Near(0xE8505B, 12)) > 100, "no banner letters");
        Assert.True(Beside(Near(0x4A4E69, 14)) > 15, "no flock");
        Assert.True(Beside(Near(0xC48A4E, 14)) > 4, "no balloon basket");
    }

    [DisplayFact]
    public void At_the_start_of_a_round_the_ground_holds_trees_bushes_the_sailboat_the_backdrops_and_nibs()
    {
        var shot = Capture("scenery-ground-coop-seed205-240.png", "--mode", "Coop", "--bot", "--seed", "205", "--frames", "240");
        // The three greens are joined with "or" inside one test, so a pixel near two of them still
        // counts once.
        Assert.True(Count(shot, 0, 0, 1920, 1080, p => Near(0x5DBB63)(p) || Near(0x3F9E6B)(p) || Near(0x7CC46A)(p)) > 1500, "no trees");
        // The region starts at y 500, which keeps blue from higher in the view out of the count.
        Assert.True(Count(shot, 0, 500, 1920, 580, Near(0x6CB6DA, 30)) > 400, "no lake");
        Assert.True(Count(shot, 0, 500, 1920, 580, Near(0xFFD166, 12)) > 30, "no sailboat");
        Assert.True(Count(shot, 0, 300, 1920, 700, p => Near(0xC97B63)(p) || Near(0x6FBF73)(p) || Near(0xC46A4F)(p)) > 300, "no near backdrop");
        Assert.True(Count(shot, 0, 200, 1920, 700, p => Near(0xB9D7E8, 8)(p) || Near(0xBFE0D2, 8)(p) || Near(0xC8D9EE, 8)(p)) > 1500, "no far backdrop");
    }

    private const string CLOSEUP = "Nib closeup";

    /// <summary>Draws three storeys for three players once the scene's manager is awake, so their nibs register.</summary>
    private sealed class CloseupDirector : Script
    {
        /// <summary>
        /// Each storey stands one block height above the one before and is shifted sideways by its
        /// own X. The level picks the template, so 2 gives "Block 2", and the generator then builds
        /// the facade from the seed and colour.
        /// </summary>
        protected override void Start()
        {
            (int Level, int Seed, Color Color, float X)[] storeys = [(2, 62, Colors.Blue, -0.35f), (3, 0, Colors.Orange, 0.3f), (4, 150, Colors.Green, 0f)];
            for (var i = 0; i < storeys.Length; i++)
            {
                var (level, seed, color, x) = storeys[i];
                var o = Plinth.Scene.Instantiate(Templates.Get("Block " + level), new Vector3(x, i * BlockTemplates.HEIGHT, 0f));
                // A kinematic body is not moved by gravity or contacts, so the shifted storeys
                // stay where they are placed until the picture is taken.
                o.GetComponent<RigidBody>()!.BodyType = BodyType.Kinematic;
                o.GetComponent<StandardBlockGenerator>()!.Generate(seed, "Classic", color);
            }
        }
    }

    [DisplayFact]
    public void A_close_view_shows_nibs_on_balconies_in_windows_and_on_roofs_in_the_players_colours_doing_different_things()
    {
        using var run = GameRun.Start(5);
        MainScene.Register();
        Guy[] nibs = [];
        // The scene is only registered here; this builder runs once the host is given its name.
        // The director is created after the manager and does its work in Start, so the manager
        // exists by then.
        Plinth.Scene.Register(CLOSEUP, () =>
        {
            var cam = SceneObject.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 2.8f, -7.6f);
            var lens = cam.AddComponent<Camera>();
            lens.FieldOfView = 60f;
            lens.Background = SkyArt.At(40f);
            SceneObject.Create("Timers").AddComponent<TimerUtil>();
            SceneObject.Create("Manager").AddComponent<GameManager>();
            SceneObject.Create("Director").AddComponent<CloseupDirector>();
        });
        var path = ShotPath("scenery-nibs-closeup.png");
        // 200 frames of 1/60 s give the nibs about 3.3 s of game time to spread out and take up
        // different states.
        using (var host = new DesktopHost(new DesktopOptions { Width = 1920, Height = 1080, Frames = 200, DrawnFrames = 1, ScreenshotPath = path, FrameSeconds = 1f / 60f }))
        {
            host.Run(CLOSEUP);
            Assert.True(host.ScreenshotWritten);
            // The nibs are looked up while the host is still alive, since the scene is searched
            // through the engine it runs.
            nibs = Plinth.Scene.FindObjectsOfType<Guy>();
        }

        Assert.True(nibs.Length >= 5, $"only {nibs.Length} nibs");
        // Names are sorted before comparing, so the expected list must stay in alphabetical order.
        // A nib under a parent with any other name fails this too.
        Assert.Equal(new[] { "Balcony", "Roof", "Window" }, nibs.Select(n => n.Transform.Parent!.Object.Name).Distinct().Order());
        Assert.True(nibs.Select(n => n.State!.GetType()).Distinct().Count() >= 3, "the nibs all do the same thing");
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot));
        // Shirts in the three players' colours, and skin.
        foreach (var c in new[] { 0x4A4DD3u, 0xE1864Au, 0x43CD50u })
            Assert.True(Count(shot!, 0, 0, 1920, 1080, Near(c, 12)) > 60, $"no {c:X6}");
        Assert.True(Count(shot!, 0, 0, 1920, 1080, Near(0xF2C9A0, 10)) > 40, "no faces");
    }
}
