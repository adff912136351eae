/*
 * Tests the generators that draw a block's facade from a seed, a theme and a colour. A test opens
 * a scene fixture, instantiates a block from its template, calls Generate and then inspects the
 * resulting object tree. Whole facades are compared through Snapshot, which flattens the tree into
 * text lines, while Elements picks out single kinds of parts such as windows or balconies. The
 * shared random generator is reseeded in places, to show that a facade depends on its own seed and
 * not on that state.
 */
using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameScene;

namespace GameTests.Stage;

public class FacadeTests
{
    private static readonly Color s_blue = Colors.Blue;

    /// <summary>
    /// Needs an open SceneFixture, since the template is instantiated into the current scene. The
    /// default level 3 is why the theme test expects pictures named "block 3".
    /// </summary>
    private static StandardBlockGenerator NewBlock(int level = 3)
    {
        var o = Plinth.Scene.Instantiate(Templates.Get("Block " + level));
        return o.GetComponent<StandardBlockGenerator>()!;
    }

    /// <summary>Every object of the block, in order: name, active flag, pose, picture (with a hash of its pixels) and tint.</summary>
    private static List<string> Snapshot(Component root)
    {
        // The walk is depth first and lists a parent before its children in index order, so two
        // snapshots are equal only if sibling order matches as well. Numbers are written in the
        // invariant culture, which keeps the text the same on any machine.
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.Object;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{path}/{o.Name} active={o.ActiveSelf} pos={t.LocalPosition} rot={t.LocalEulerAngles} scale={t.LocalScale}");
            if (o.GetComponent<SpriteRenderer>() is { } r)
                line += string.Create(CultureInfo.InvariantCulture, $" sprite={r.Sprite?.Name}#{PixelHash(r.Sprite)} tint={r.Color}");
            lines.Add(line);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + o.Name);
        }

        Walk(root.Transform, "");
        return lines;
    }

    private static ulong PixelHash(Sprite? s)
    {
        // FNV-1a over the image bytes: xor first, then multiply, wrapping at 64 bits, so the order
        // of the bytes counts. A missing sprite gives the bare start value.
        var h = 14695981039346656037UL;
        if (s == null) return h;
        foreach (var b in s.Texture.Image.Pixels) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    private static List<T> Elements<T>(StandardBlockGenerator g) where T : class =>
        g.Object.GetComponentsInChildren<T>(includeInactive: true).ToList();

    [Theory]
    [InlineData(0, "Classic")]
    [InlineData(1234, "Pastel")]
    [InlineData(-32768, "Seaside")]
    [InlineData(32767, "Classic")]
    public void The_same_seed_theme_and_colour_draw_the_same_facade_on_a_fresh_block(int seed, string theme)
    {
        using var f = new SceneFixture(scene: null);
        var a = NewBlock();
        a.Generate(seed, theme, s_blue);
        var first = Snapshot(a);
        var b = NewBlock();
        // Moves the shared generator to another state between the two drawings. A draw that read
        // from it instead of from the given seed would make the snapshots differ.
        Rng.InitState(999);
        b.Generate(seed, theme, s_blue);
        Assert.Equal(first, Snapshot(b));
        Assert.Contains(first, l => l.Contains("/Pattern ", StringComparison.Ordinal));
    }

    [Fact]
    public void Different_seeds_draw_different_facades()
    {
        using var f = new SceneFixture(scene: null);
        var drawn = new HashSet<string>();
        for (var seed = 0; seed < 12; seed++)
        {
            var g = NewBlock();
            g.Generate(seed, "Classic", s_blue);
            drawn.Add(string.Join("\n", Snapshot(g)));
        }

        // Leaves room for two chance repeats among the twelve.
        Assert.True(drawn.Count >= 10, $"only {drawn.Count} distinct facades from 12 seeds");
    }

    [Fact]
    public void A_seed_of_minus_one_draws_with_a_random_16_bit_seed_that_redraws_the_same()
    {
        using var f = new SceneFixture(scene: null);
        var player = new Vantora.GameModel.Player("p", Colors.Green, 1, "Ada");
        var seeds = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            // Gives every round a different but repeatable state for picking the random seed.
            Rng.InitState(i * 7919);
            var g = NewBlock();
            var seed = g.Generate(player, "Pastel");
            Assert.InRange(seed, short.MinValue, short.MaxValue);
            // The returned seed is the only link between the two blocks; the colour must be the
            // player's green, because the snapshot includes tints.
            var again = NewBlock();
            again.Generate(seed, "Pastel", Colors.Green);
            Assert.Equal(Snapshot(g), Snapshot(again));
            seeds.Add(seed);
        }

        // Seeing both signs shows that the picked seeds use the negative half of the 16-bit range
        // too.
        Assert.Contains(seeds, s => s < 0);
        Assert.Contains(seeds, s => s > 0);
    }

    /// <summary>
    /// 0.10000001f and 0.25000003f are the next floats above 0.1f and 0.25f, so these cases pin
    /// both limits as included. Null means that no pool is chosen.
    /// </summary>
    [Theory]
    [InlineData(0f, "Balconies")]
    [InlineData(0.1f, "Balconies")]
    [InlineData(0.10000001f, "Windows")]
    [InlineData(0.25f, "Windows")]
    [InlineData(0.25000003f, null)]
    [InlineData(1f, null)]
    public void A_cell_draw_picks_balconies_up_to_a_tenth_included_then_windows(float v, string? pool) =>
        Assert.Equal(pool, StandardBlockGenerator.PoolFor(v));

    [Fact]
    public void Balconies_are_never_neighbours_within_one_drawing_diagonals_included()
    {
        using var f = new SceneFixture(scene: null);
        var g = NewBlock();
        g._sizeX = 6;
        g._sizeY = 5;
        var balconiesSeen = 0;
        for (var seed = 0; seed < 400; seed++)
        {
            g.Generate(seed, "Classic", s_blue);
            // Turns positions back into cell indices. Six columns 1.2 apart are centred on zero,
            // so they start at -3.0, and five rows start at -2.4: x = -0.6 gives 2.4 / 1.2 =
            // column 2. Rounding absorbs float error.
            var cells = Elements<Balcony>(g).Select(b => b.Transform.LocalPosition)
                .Select(p => (X: MathF.Round((p.X + 3.0f) / 1.2f), Y: MathF.Round((p.Y + 2.4f) / 1.2f))).ToList();
            balconiesSeen += cells.Count;
            // Looks at each pair once. Cells (2, 3) and (3, 4) differ by one both ways and count
            // as neighbours. The same block is redrawn for all seeds with no frame run between, so
            // balconies left over from an earlier drawing would be counted here too.
            for (var i = 0; i < cells.Count; i++)
                for (var j = i + 1; j < cells.Count; j++)
                    Assert.False(MathF.Abs(cells[i].X - cells[j].X) <= 1 && MathF.Abs(cells[i].Y - cells[j].Y) <= 1, $"seed {seed}: balconies at {cells[i]} and {cells[j]}");
        }

        // Without enough balconies the pair check above would pass with nothing to compare.
        Assert.True(balconiesSeen > 400, $"only {balconiesSeen} balconies drawn");
    }

    [Fact]
    public void Elements_sit_on_the_grid_cells_and_the_pattern_below_the_centre()
    {
        using var f = new SceneFixture(scene: null);
        var g = NewBlock();
        for (var seed = 0; seed < 30; seed++)
        {
            g.Generate(seed, "Classic", s_blue);
            var pattern = Assert.Single(Elements<Pattern>(g));
            Assert.Equal(new Vector3(0.018f, -0.6f, 0f), pattern.Transform.LocalPosition);
            // The expected values are the cell centres of a grid three wide and two high with a
            // step of 1.2, again centred on zero.
            foreach (var e in Elements<BlockElement>(g).Where(e => e is Window or Balcony))
            {
                var p = e.Transform.LocalPosition;
                Assert.Contains(p.X, new[] { -1.2f, 0f, 1.2f });
                Assert.Contains(p.Y, new[] { -0.6f, 0.6f });
            }
        }
    }

    [Fact]
    public void The_theme_replaces_the_base_pictures_and_an_unknown_theme_leaves_them()
    {
        using var f = new SceneFixture(scene: null);
        // The seed must draw at least one window, because Assert.All passes on an empty list. It
        // is found under Classic and reused under other themes, which relies on the theme leaving
        // the layout alone.
        var seed = FirstSeedWith<Window>();
        var themed = NewBlock();
        themed.Generate(seed, "Pastel", s_blue);
        Assert.Equal("Pastel block 3", Look(themed).Sprite!.Name);
        Assert.All(Elements<Window>(themed), w => Assert.Equal("Pastel window", w.Object.GetComponent<SpriteRenderer>()!.Sprite!.Name));

        var plain = NewBlock();
        plain.Generate(seed, "No such theme", s_blue);
        Assert.Equal("block 3", Look(plain).Sprite!.Name);
        Assert.All(Elements<Window>(plain), w => Assert.Equal("window", w.Object.GetComponent<SpriteRenderer>()!.Sprite!.Name));
    }

    [Fact]
    public void Redrawing_and_changing_owner_keep_one_facade_in_the_new_colour()
    {
        using var f = new SceneFixture(scene: null);
        var g = NewBlock();
        g.Generate(5, "Classic", s_blue);
        // Drawn again without Clear in between: Generate itself has to remove the earlier facade.
        g.Generate(6, "Classic", s_blue);
        Assert.Single(Elements<Pattern>(g));
        var red = new Vantora.GameModel.Player("p", Colors.Red, 1, "Ben");
        g.ChangePlayer(red);
        Assert.Equal(Colors.Red, Elements<Pattern>(g).Single().Object.GetComponent<SpriteRenderer>()!.Color);

        g.Clear();
        // The elements must be gone from the block at once, before any frame runs; after one frame
        // no pattern may be left anywhere in the scene either.
        Assert.Empty(Elements<BlockElement>(g));
        f.Host.RunFrames(1);
        Assert.Empty(Plinth.Scene.FindObjectsOfType<Pattern>(includeInactive: true));
    }

    [Fact]
    public void A_malus_block_tints_its_symbols_and_clearing_leaves_them()
    {
        using var f = new SceneFixture(scene: null);
        var o = Plinth.Scene.Instantiate(Templates.Get("Malus Block"));
        var g = o.GetComponent<MalusBlockGenerator>()!;
        g.Generate(42, "Classic", Colors.Orange);
        g.Clear();
        // Runs a frame so that a destruction put off until the frame's end would show in the
        // checks below.
        f.Host.RunFrames(1);
        Assert.Equal(4, g._symbols.Length);
        Assert.All(g._symbols, s =>
        {
            Assert.False(s.IsDestroyed);
            Assert.True(s.Object.ActiveInHierarchy);
            Assert.Equal(Colors.Orange, s.Color);
        });
    }

    /// <summary>
    /// Zero counts as the positive side, so the scaffold has a side even without an offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.5f, -1f)]
    public void The_scaffold_shows_on_the_side_of_the_offset_and_mirrors_its_panel_with_it(float distance, float sign)
    {
        using var f = new SceneFixture(scene: null);
        var g = NewBlock();
        var scaffold = g._scaffold!;
        Assert.False(scaffold.ActiveSelf);
        g.Scaffold(distance);
        Assert.True(scaffold.ActiveSelf);
        Assert.Equal(new Vector3(sign, 1f, 1f), scaffold.Transform.LocalScale);
        // The panel rides with the scaffold to its side and is mirrored once, picture and place alike.
        var panel = g._panel!.Transform;
        // The lossy scale includes the parents' scales, so a second flip on the panel itself would
        // give -1 * -1 = 1 and fail the -0.5 case.
        Assert.Equal(sign, MathF.Sign(panel.LossyScale.X));
        Assert.Equal(sign, MathF.Sign(panel.Position.X - scaffold.Transform.Position.X));
    }

    [Fact]
    public void A_scaffold_offset_that_is_not_a_number_shows_nothing()
    {
        using var f = new SceneFixture(scene: null);
        var g = NewBlock();
        // Less-than and greater-than tests against NaN are false, so a plain sign test would put
        // it on one of the sides.
        g.Scaffold(float.NaN);
        Assert.False(g._scaffold!.ActiveSelf);
    }

    // The block's own picture sits on its look, first among its pictures.
    private static SpriteRenderer Look(Component block) => block.Object.GetComponentsInChildren<SpriteRenderer>()[0];

    /// <summary>
    /// Returns the lowest seed from 0 up whose Classic drawing contains a T. There is no upper
    /// limit, so T must be something that Classic draws. The result is noted before Clear, which
    /// removes the elements being counted.
    /// </summary>
    private static int FirstSeedWith<T>() where T : class
    {
        for (var seed = 0; ; seed++)
        {
            var g = NewBlock();
            g.Generate(seed, "Classic", s_blue);
            var found = Elements<T>(g).Count > 0;
            g.Clear();
            if (found) return seed;
        }
    }
}
