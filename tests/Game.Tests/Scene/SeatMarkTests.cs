/*
 * Checks that each seat colour has its own shape, that colours easily confused by colour-blind
 * players carry distinct outlines, and that blocks and player cards show the right mark. The
 * outline test simulates each pair of colours, and for pairs that come close it rasterises both
 * shapes through Overlap. The block and card tests use an empty scene and run one frame after each
 * change, so that the mark can catch up before it is read.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Stage;

public class SeatMarkTests
{
    private static (byte R, byte G, byte B) Bytes(Color c)
    {
        Color32 b = c;
        return (b.R, b.G, b.B);
    }

    [Fact]
    public void Each_of_the_eight_colours_has_a_shape_of_its_own_and_any_other_colour_has_none()
    {
        // Eight distinct values would still allow None to be one of them, so its absence is
        // asserted separately.
        var shapes = Colors.GetList().Select(SeatShapes.Of).ToArray();
        Assert.DoesNotContain(SeatShape.None, shapes);
        Assert.Equal(8, shapes.Distinct().Count());
        Assert.Equal(SeatShape.None, SeatShapes.Of(new Color(1f, 1f, 1f, 1f)));
        Assert.Equal("", SeatShapes.Name(SeatShape.None));
        Assert.Equal("star", SeatShapes.Name(SeatShapes.Of(Colors.Pink)));
    }

    // Two seats whose colours come close for a colour-blind player must not come close in outline too: the pairs that
    // fall within a difference of 20 (CIE 1976) when simulated carry outlines overlapping by less than 70 %.
    // The eight marks as painted, then as seen with each deficiency, are saved side by side for a look.
    [Fact]
    public void Seats_that_look_alike_to_a_colour_blind_player_carry_clearly_different_shapes()
    {
        var colours = Colors.GetList();
        const int CELL = 96;
        var row = new Image(CELL * colours.Count, CELL);
        row.Fill(new Color(0.93f, 0.95f, 0.98f, 1f));
        // Each mark is centred in its cell: half of what SIZE leaves of CELL is the margin on both
        // axes.
        for (int i = 0; i < colours.Count; i++)
            row.DrawImage(SeatMarkArt.Paint(SeatShapes.Of(colours[i]), colours[i]), i * CELL + (CELL - SeatMarkArt.SIZE) / 2, (CELL - SeatMarkArt.SIZE) / 2);
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var sheet = ColourVision.SideBySide(row, gap: 0);
        // Stacked rather than side by side: one row per way of seeing, the eight seats across.
        var stacked = new Image(row.Width, row.Height * 4);
        for (int k = 0; k < 4; k++)
            for (int y = 0; y < row.Height; y++)
                Array.Copy(sheet.Pixels, (y * sheet.Width + k * row.Width) * 4, stacked.Pixels, ((k * row.Height + y) * row.Width) * 4, row.Width * 4);
        File.WriteAllBytes(Path.Combine(dir, "seat-marks-colour-vision.png"), Png.Encode(stacked));

        var close = new List<string>();
        // b starts after a, so each pair is judged once per deficiency: 28 pairs for eight
        // colours.
        foreach (var deficiency in ColourVision.All)
            for (int a = 0; a < colours.Count; a++)
                for (int b = a + 1; b < colours.Count; b++)
                {
                    var seenA = ColourVision.Simulate(Bytes(colours[a]), deficiency);
                    var seenB = ColourVision.Simulate(Bytes(colours[b]), deficiency);
                    // A difference of exactly 20 counts as far enough apart, and such a pair may
                    // have outlines as similar as it likes.
                    if (ColourVision.DeltaE(seenA, seenB) >= 20) continue;
                    var (sa, sb) = (SeatShapes.Of(colours[a]), SeatShapes.Of(colours[b]));
                    close.Add($"{deficiency}: {sa}/{sb}");
                    double overlap = Overlap(sa, sb);
                    Assert.True(overlap < 0.7, $"{deficiency}: {sa} and {sb} look alike in colour and overlap {overlap:P0} in outline");
                }
        // The check has something to check: these colours do come close.
        Assert.Contains(close, c => c.StartsWith("Protanopia", StringComparison.Ordinal));
        Assert.Contains(close, c => c.StartsWith("Deuteranopia", StringComparison.Ordinal));
    }

    [Fact]
    public void A_block_wears_its_owners_mark_over_the_facade_and_follows_a_swap_until_it_lands()
    {
        using var f = new SceneFixture(scene: null);
        var o = Scene.Instantiate(Templates.Get("Block 2"));
        var ctrl = o.GetComponent<BlockCtrl>()!;
        var badge = o.GetComponentsInChildren<SeatMarkBadge>(includeInactive: true).Single();
        var mark = badge.Mark!;
        f.Host.RunFrames(1);
        // A block without a player shows no mark, even though the badge is there.
        Assert.False(mark.Object.ActiveSelf);

        ctrl.Player = new Player("1", Colors.Red, 1, "Ada");
        f.Host.RunFrames(1);
        Assert.True(mark.Object.ActiveSelf);
        Assert.Equal("seat mark square", mark.Sprite!.Name);
        ctrl.Player = new Player("2", Colors.Blue, 2, "Ben");
        f.Host.RunFrames(1);
        Assert.Equal("seat mark circle", mark.Sprite!.Name);
        // White is not a seat colour and has no shape, so the mark must hide again rather than
        // keep the circle of the previous owner.
        ctrl.Player = new Player("3", new Color(1f, 1f, 1f, 1f), 3, "Nine");
        f.Host.RunFrames(1);
        Assert.False(mark.Object.ActiveSelf);
    }

    [Fact]
    public void A_players_card_wears_its_seat_mark_and_follows_a_new_colour()
    {
        using var f = new SceneFixture(scene: null);
        var card = Scene.Instantiate(CardTemplate.Template);
        var display = card.GetComponent<Vantora.GameView.PlayerDisplay>()!;
        var mark = card.GetComponentsInChildren<Plinth.UI.UiImage>(includeInactive: true).Single(i => i.Object.Name == "Seat Mark");
        var player = new Player("1", Colors.Green, 1, "Ada");
        display.Player = player;
        f.Host.RunFrames(1);
        Assert.True(mark.Object.ActiveSelf);
        Assert.Equal("seat mark triangle", mark.Sprite!.Name);
        // The colour changes on the same Player object, so a card that refreshed only when given a
        // new player would still show the triangle.
        player.Color = Colors.Purple;
        f.Host.RunFrames(1);
        Assert.Equal("seat mark diamond", mark.Sprite!.Name);
    }

    // The share of the two outlines' pixels they have in common (intersection over union), drawn 64 pixels wide.
    private static double Overlap(SeatShape a, SeatShape b)
    {
        bool[] Mask(SeatShape shape)
        {
            var img = new Image(64, 64);
            // Outline points are scaled by 30 around the centre 32: a coordinate of −1 lands on 2
            // and 1 lands on 62, which leaves a small margin inside the 64 pixels.
            var pts = SeatShapes.Outline(shape).Select(p => new Vector2(32 + p.X * 30, 32 + p.Y * 30)).ToArray();
            img.FillPolygon(pts, new Color(1f, 1f, 1f, 1f));
            // The fourth byte of a pixel is its alpha, so a pixel belongs to the shape when it is
            // at least about half covered.
            return Enumerable.Range(0, 64 * 64).Select(i => img.Pixels[i * 4 + 3] > 127).ToArray();
        }
        var (ma, mb) = (Mask(a), Mask(b));
        int both = 0, either = 0;
        for (int i = 0; i < ma.Length; i++)
        {
            if (ma[i] && mb[i]) both++;
            if (ma[i] || mb[i]) either++;
        }
        // The cast comes before the division, as whole numbers would give 0: 60 shared pixels out
        // of 100 must give 0.6. Two empty masks would give NaN, which is not below 0.7 and so
        // fails the caller's check.
        return (double)both / either;
    }
}
