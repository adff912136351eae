/*
 * Compares the incremental UI pass with a forced full one, and pins down by hand the cases where a
 * change must reach other rectangles. Box and NewCanvas build the trees, Pass runs the layout, and
 * Shown turns the draw list and the rectangles into text lines that can be compared. One test
 * makes long random runs of changes; the others check that light changes cause no full pass, and
 * that reparenting, resizing, hiding and destroying give the expected positions and draw order.
 * UiSystem keeps its state between passes, so what a test reads depends on the last pass made.
 */
using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.UI;

namespace PlinthTests.UI;

/// <summary>
/// The layout pass works again only on what changed since the pass before: these check that what it shows is always what
/// laying out and gathering everything afresh would show.
/// </summary>
public sealed class UiPassTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();

    public UiPassTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    private static SceneObject NewCanvas(string name, int sortOrder)
    {
        var o = SceneObject.Create(name, ui: true);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// With image false the rectangle has nothing to draw but still takes part in layout; tests use
    /// it for spacers and as a holder for text.
    /// </summary>
    private static UiRect Box(string name, Transform parent, Vector2 size, bool image = true)
    {
        var o = SceneObject.Create(name, parent, ui: true);
        var r = (UiRect)o.Transform;
        r.SizeDelta = size;
        if (image) o.AddComponent<UiImage>();
        return r;
    }

    /// <summary>
    /// Keeps to the app's own screen size, so that between two passes only the tree differs and not
    /// the window.
    /// </summary>
    private static void Pass() => UiSystem.Update(App.ScreenWidth, App.ScreenHeight);

    /// <summary>
    /// Two decimals hide the tiny float differences that can arise when the same place is reached
    /// by different sums. The invariant culture keeps the text the same on any machine.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    // What is drawn, where, how faded and on which canvas, then where every rectangle sits and how big it is.
    private static List<string> Shown(IEnumerable<UiRect> rects)
    {
        var shown = UiSystem.DrawItems.Select(i =>
        {
            // M41 and M42 are the translation. M11 and M12 tell where the x axis goes, which shows
            // scale and turn: a scale of 2 gives 2,0 and a quarter turn gives 0,1.
            var m = i.LocalToCanvas;
            return $"{i.Source.Object.Name} {i.Source.GetType().Name} on {i.Canvas.Object.Name} at ({F(m.M41)}, {F(m.M42)}) x{F(m.M11)},{F(m.M12)} alpha {F(i.Alpha)}";
        }).ToList();
        shown.AddRange(rects.Where(r => !r.IsDestroyed).Select(r => $"{r.Object.Name} ({F(r.LocalPosition.X)}, {F(r.LocalPosition.Y)}) {F(r.Size.X)}x{F(r.Size.Y)}"));
        return shown;
    }

    /// <summary>
    /// Reports the structure as changed first, so that the pass cannot build on what it kept. This
    /// overwrites the incremental result, which must therefore be read before calling it.
    /// </summary>
    private static List<string> ShownAfresh(IEnumerable<UiRect> rects)
    {
        UiSystem.NoteStructureChanged();
        Pass();
        return Shown(rects);
    }

    /// <summary>
    /// Applies random changes to two canvases holding a laid-out column and a card with groups and
    /// text, and after each step compares the incremental result with a full one. Change picks one
    /// rectangle and one kind of edit; kinds that don't concern the picked rectangle, such as fades
    /// or spacing, use the captured objects instead.
    /// </summary>
    [Fact]
    public void After_any_run_of_changes_the_pass_shows_what_a_fresh_layout_shows()
    {
        // The fixed seed makes a failing run repeat with the same changes.
        var rng = new Random32(11);
        var canvases = new[] { NewCanvas("Back", 0), NewCanvas("Front", 1) };
        var rects = new List<UiRect>();
        var column = Box("Column", canvases[0].Transform, new Vector2(300, 400));
        var layout = column.Object.AddComponent<UiLayout>();
        layout.Spacing = new Vector2(0, 10);
        rects.Add(column);
        for (var i = 0; i < 4; i++) rects.Add(Box($"Row{i}", column, new Vector2(200, 40 + 10 * i)));
        // A row with nothing to draw still takes its place in the column.
        rects.Insert(2, Box("Gap", column, new Vector2(200, 30), image: false));
        var card = Box("Card", canvases[1].Transform, new Vector2(360, 100));
        var groups = new List<UiGroup> { card.Object.AddComponent<UiGroup>(), column.Object.AddComponent<UiGroup>() };
        rects.Add(card);
        rects.Add(Box("Face", card, new Vector2(80, 80)));
        var label = Box("Label", card, new Vector2(200, 40), image: false);
        var text = label.Object.AddComponent<UiText>();
        groups.Add(label.Object.AddComponent<UiGroup>());
        // The label starts faded out, so its text and "Tip" are absent from the draw list until a
        // change raises this alpha.
        groups[^1].Alpha = 0f;
        rects.Add(label);
        rects.Add(Box("Tip", label, new Vector2(20, 20)));
        var created = 0;
        Vector2[] anchors = [new(0.5f, 0.5f), new(0f, 1f), new(1f, 0f), Vector2.Zero, Vector2.One];

        UiRect Any() => rects[rng.Range(0, rects.Count)];
        // Gives multiples of a half within ±range / 2: a range of 400 reaches from −200 to 200.
        // Halves are exact in floats, so the inputs bring in no rounding of their own.
        Vector2 Grid(float range) => new(MathF.Round(rng.Range(-range, range)) * 0.5f, MathF.Round(rng.Range(-range, range)) * 0.5f);

        void Change(int kind)
        {
            var r = Any();
            switch (kind)
            {
                case 0: r.LocalPosition = new Vector3(Grid(400), 0f); break;
                case 1: r.AnchoredPosition = Grid(200); break;
                case 2: r.SizeDelta = new Vector2(rng.Range(1, 40) * 10f, rng.Range(1, 20) * 10f); break;
                // The componentwise maximum keeps AnchorMin from passing AnchorMax on either axis:
                // a minimum of (0, 1) with a pick of (1, 0) gives a maximum of (1, 1).
                case 3: r.AnchorMin = anchors[rng.Range(0, anchors.Length)]; r.AnchorMax = Vector2.Max(r.AnchorMin, anchors[rng.Range(0, anchors.Length)]); break;
                case 4: r.Pivot = anchors[rng.Range(0, anchors.Length)]; break;
                case 5: groups[rng.Range(0, groups.Count)].Alpha = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }[rng.Range(0, 5)]; break;
                case 6: r.Object.SetActive(!r.Object.ActiveSelf); break;
                case 7:
                    if (r.Object.GetComponent<UiImage>() is { } image) image.Enabled = !image.Enabled;
                    break;
                case 8:
                    // One move in four goes straight to a canvas, the others under a random
                    // rectangle. The walk up from the target starts at the target itself, so it
                    // refuses both a rectangle as its own parent and a move below one of its own
                    // descendants, which would close a loop.
                    var to = rng.Range(0, 4) == 0 ? (UiRect)canvases[rng.Range(0, 2)].Transform : Any();
                    var ancestor = false;
                    for (Transform? t = to; t != null; t = t.Parent) ancestor |= t == r;
                    if (!ancestor) r.SetParent(to, keepWorld: rng.Range(0, 2) == 0);
                    break;
                case 9: rects.Add(Box($"New{created++}", r, new Vector2(50, 50))); break;
                case 10:
                    // Column and Card must survive because later changes use the layout and groups
                    // on them. Their ancestors are kept as well: a random move may have put either
                    // of them below the picked rectangle, and destroying that one would take them
                    // along.
                    var keeps = false;
                    for (Transform? t = column; t != null; t = t.Parent) keeps |= t == r;
                    for (Transform? t = card; t != null; t = t.Parent) keeps |= t == r;
                    if (!keeps) Scene.Destroy(r.Object);
                    break;
                case 11: layout.Spacing = new Vector2(0, rng.Range(0, 4) * 5f); break;
                case 12: layout.Enabled = !layout.Enabled; break;
                case 13: canvases[rng.Range(0, 2)].GetComponent<Canvas>()!.SortOrder = rng.Range(0, 3); break;
                case 14: r.LocalScale = rng.Range(0, 2) == 0 ? Vector3.One : new Vector3(2f, 0.5f, 1f); break;
                case 15: r.LocalEulerAngles = new Vector3(0f, 0f, rng.Range(0, 2) * 90f); break;
                default: text.Text = rng.Range(0, 1000).ToString(CultureInfo.InvariantCulture); break;
            }
        }

        for (var step = 0; step < 300; step++)
        {
            // A few frames of changes, each laid out by the pass as it goes, then compared with a layout made afresh.
            for (int frame = 0, frames = rng.Range(1, 4); frame < frames; frame++)
            {
                // Mostly what a screen does every frame (moves, fades, texts), now and then a change of the tree.
                for (int n = 0, count = rng.Range(1, 4); n < count; n++) Change(rng.Range(0, 4) == 0 ? rng.Range(2, 17) : new[] { 0, 1, 5, 16 }[rng.Range(0, 4)]);
                Pass();
            }

            // Read before ShownAfresh runs its own pass; otherwise the full result would be
            // compared with itself.
            var shown = Shown(rects);
            Assert.Equal(ShownAfresh(rects), shown);
            // The frame runs before the list is cleaned, so that rectangles destroyed in this
            // step, or along with a parent, are no longer picked in the next one.
            _host.RunFrames(1);
            rects.RemoveAll(r => r.IsDestroyed);
        }
    }

    /// <summary>
    /// Each frame moves the card, fades it and changes the text. The draw item must follow while
    /// the count of full passes stays where the first pass left it.
    /// </summary>
    [Fact]
    public void Moves_fades_and_new_texts_keep_the_draw_list_and_still_show()
    {
        var canvas = NewCanvas("Canvas", 0);
        var card = Box("Card", canvas.Transform, new Vector2(360, 100));
        var fade = card.Object.AddComponent<UiGroup>();
        var words = Box("Words", card, new Vector2(300, 50), image: false);
        var text = words.Object.AddComponent<UiText>();
        fade.Alpha = 0.5f;
        Pass();
        // Taken after the first pass, which has to build the list from nothing.
        var fullPasses = UiSystem.FullPasses;

        for (var frame = 1; frame <= 5; frame++)
        {
            card.Transform.Position = new Vector3(10f * frame, -5f * frame, 0f);
            fade.Alpha = 0.1f * frame;
            text.Text = frame.ToString(CultureInfo.InvariantCulture);
            Pass();

            // The words sit at the card's centre and have no group of their own, so their
            // translation equals the card's position and their alpha is the card's.
            var item = UiSystem.DrawItems.Single(i => i.Source == text);
            Assert.Equal(new Vector3(10f * frame, -5f * frame, 0f), item.LocalToCanvas.Translation);
            Assert.Equal(0.1f * frame, item.Alpha, 5);
        }

        Assert.Equal(fullPasses, UiSystem.FullPasses);
    }

    [Fact]
    public void A_reparented_canvas_or_rectangle_draws_on_its_new_canvas()
    {
        var back = NewCanvas("Back", 0);
        var front = NewCanvas("Front", 5);
        var badge = Box("Badge", front.Transform, new Vector2(40, 40));
        // Badge hangs on the corner of its parent, so its place shows which rectangle it is
        // anchored to.
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        var panel = Box("Panel", back.Transform, new Vector2(400, 200));
        Pass();
        Assert.Equal(["Panel", "Badge"], UiSystem.DrawItems.Select(i => i.Source.Object.Name));

        // The front canvas under the panel is no longer a root: it is drawn with the back canvas, as the panel's child.
        front.Transform.SetParent(panel, keepWorld: false);
        Pass();
        // Front keeps its Canvas component and its sort order of 5, yet Badge must now name Back
        // as its canvas.
        Assert.All(UiSystem.DrawItems, i => Assert.Same(back.GetComponent<Canvas>(), i.Canvas));
        Assert.Equal(["Panel", "Badge"], UiSystem.DrawItems.Select(i => i.Source.Object.Name));

        // A rectangle moved onto the panel is anchored to the panel's corner, not the window's, and drawn through the panel.
        badge.SetParent(panel, keepWorld: false);
        badge.AnchoredPosition = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(100, 0);
        Pass();
        // The corner of a 400 × 200 panel lies at (200, 100) in the panel's space. Moving the
        // panel by 100 leaves that alone and shows only in the canvas position, 300.
        Assert.Equal(new Vector3(200, 100, 0), badge.LocalPosition);
        Assert.Equal(new Vector3(300, 100, 0), UiSystem.DrawItems.Single(i => i.Rect == badge).LocalToCanvas.Translation);
    }

    [Fact]
    public void Size_changes_move_what_depends_on_them()
    {
        var canvas = NewCanvas("Canvas", 0);
        var panel = Box("Panel", canvas.Transform, new Vector2(400, 200));
        var corner = Box("Corner", panel, new Vector2(20, 20));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        var column = Box("Column", canvas.Transform, new Vector2(100, 300));
        column.Object.AddComponent<UiLayout>();
        var rows = Enumerable.Range(0, 2).Select(i => Box($"Row{i}", column, new Vector2(100, 50))).ToArray();
        Pass();
        // The 300-tall column has its top at 150, so the 50-tall rows have their centres at 125
        // and 75.
        Assert.Equal(new Vector3(200, 100, 0), corner.LocalPosition);
        Assert.Equal(new Vector3(0, 75, 0), rows[1].LocalPosition);

        panel.SizeDelta = new Vector2(600, 300);
        // Neither the corner nor the second row is touched itself. The row drops because its upper
        // neighbour grew: 150 − 80 − 25 = 45.
        rows[0].SizeDelta = new Vector2(100, 80);
        Pass();
        Assert.Equal(new Vector3(300, 150, 0), corner.LocalPosition);
        Assert.Equal(new Vector3(0, 45, 0), rows[1].LocalPosition);

        // A window of another shape widens the canvas: the column's top follows.
        column.AnchorMin = Vector2.Zero;
        column.AnchorMax = Vector2.One;
        column.SizeDelta = Vector2.Zero;
        Pass();
        // Only the window changes here. The scale stays 1 and the canvas becomes 1920 × 1200, so
        // the stretched column's top-left is (−960, 600), and the centre of a 100 × 80 row lies at
        // (−910, 560).
        UiSystem.Update(1920, 1200);
        Assert.Equal(new Vector3(-910, 560, 0), rows[0].LocalPosition);
    }

    /// <summary>
    /// Follows three 50-tall rows in a 300-tall column, whose places have their centres at 125, 75
    /// and 25. An inactive or destroyed row gives up its place and those below move up; a disabled
    /// image only leaves the draw list.
    /// </summary>
    [Fact]
    public void Hiding_disabling_and_destroying_take_items_out_in_place_and_bring_them_back()
    {
        var canvas = NewCanvas("Canvas", 0);
        var column = Box("Column", canvas.Transform, new Vector2(100, 300));
        column.Object.AddComponent<UiLayout>();
        // The first row is a spacer: nothing of its own to draw, but it takes its place in the column.
        var rows = Enumerable.Range(0, 3).Select(i => Box($"Row{i}", column, new Vector2(100, 50), image: i > 0)).ToArray();
        Pass();
        Assert.Equal(new Vector3(0, 75, 0), rows[1].LocalPosition);

        rows[0].Object.SetActive(false);
        Pass();
        Assert.Equal(new Vector3(0, 125, 0), rows[1].LocalPosition);
        Assert.Equal(new Vector3(0, 75, 0), rows[2].LocalPosition);

        // A disabled image keeps its row's place.
        rows[1].Object.GetComponent<UiImage>()!.Enabled = false;
        Pass();
        Assert.Equal(["Column", "Row2"], UiSystem.DrawItems.Select(i => i.Source.Object.Name));
        Assert.Equal(new Vector3(0, 75, 0), rows[2].LocalPosition);

        // Both come back to their old places in the order, not at the end of the list, and Row1
        // goes down again to 75.
        rows[0].Object.SetActive(true);
        rows[1].Object.GetComponent<UiImage>()!.Enabled = true;
        rows[2].Transform.LocalPosition = new Vector3(500, 500, 0);
        Pass();
        Assert.Equal(["Column", "Row1", "Row2"], UiSystem.DrawItems.Select(i => i.Source.Object.Name));
        Assert.Equal(new Vector3(0, 75, 0), rows[1].LocalPosition);
        // A row moved by hand goes back where the column puts it.
        Assert.Equal(new Vector3(0, 25, 0), rows[2].LocalPosition);

        Scene.Destroy(rows[0].Object);
        // The destroyed row is given a frame to go before the pass that should close its gap.
        _host.RunFrames(1);
        Pass();
        Assert.Equal(new Vector3(0, 125, 0), rows[1].LocalPosition);
    }
}
