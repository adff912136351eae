using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.View;

/// <summary>
/// Nothing on the screen is drawn over anything else: on every screen a party sees, at every size of party, no text's
/// box runs into another text or lies under a picture or panel drawn after it, the turn frame and the malus marker show
/// whole within their card, the join address lies over nothing, and no words of the world read through a results
/// backdrop. Read from the layout the frame made (the headless host lays out what the window shows), with each text's box
/// estimated from its letters as the names are fitted. Whatever stands behind a full-screen backdrop (the play screen
/// under its results) is out of the picture.
/// </summary>
public sealed class ScreenLayoutTests
{
    // Readouts for developers only, in the corner of a development run.
    private static readonly string[] s_development = ["Development Display", "Frame Budget", "Quality"];

    public static IEnumerable<object[]> Screens() =>
        from screen in ScreenStage.Screens from players in ScreenStage.PlayerCounts select new object[] { screen, players };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_overlaps_another_text_or_a_picture_drawn_above_it(string screen, int players)
    {
        using var stage = ScreenStage.Show(screen, players);
        var items = InView();

        var clashes = new List<string>();
        for (int a = 0; a < items.Count; a++)
        {
            if (items[a].Source is not UiText text) continue;
            var box = InkBox(items[a], text);
            for (int b = 0; b < items.Count; b++)
            {
                if (b == a) continue;
                var other = items[b];
                if (other.Source is UiText otherText)
                {
                    // Each pair once; a text's own drop shadow is meant to sit under it.
                    if (b < a || IsShadow(text, otherText)) continue;
                    if (Overlap(box, InkBox(other, otherText)) is { } hit) clashes.Add($"\"{text.Text}\" ({Path(items[a])}) and \"{otherText.Text}\" ({Path(other)}) share {hit}");
                }
                else if (b > a && Overlap(box, Box(other)) is { } hit)
                {
                    clashes.Add($"\"{text.Text}\" ({Path(items[a])}) is under the picture {Path(other)} ({hit})");
                }
            }
        }
        NoClash(clashes, screen, players);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_seat_mark_shows_whole_with_no_picture_drawn_over_it(string screen, int players)
    {
        using var stage = ScreenStage.Show(screen, players);
        var items = InView();
        var clashes = new List<string>();
        for (int a = 0; a < items.Count; a++)
        {
            if (items[a].Rect.Object.Name != "Seat Mark") continue;
            for (int b = a + 1; b < items.Count; b++)
                if (items[b].Source is UiImage && Overlap(Box(items[a]), Box(items[b])) is { } hit) clashes.Add($"{Path(items[a])} is under {Path(items[b])} ({hit})");
        }
        NoClash(clashes, screen, players);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_turn_frame_and_the_malus_marker_show_whole_within_their_card(string screen, int players)
    {
        using var stage = ScreenStage.Show(screen, players);
        var items = InView();
        var clashes = new List<string>();
        int frames = 0, markers = 0;
        for (int a = 0; a < items.Count; a++)
        {
            bool frame = items[a].Rect.Object.Name == "Turn Frame";
            if (!frame && items[a].Rect.Object.Name != "Malus") continue;
            if (frame) frames++;
            else markers++;
            var card = items[a].Rect.Parent!;
            // The marker as large as its pulse makes it.
            var box = frame ? Box(items[a]) : Grown(Box(items[a]), (1f + CardTemplate.MALUS_PULSE) / items[a].Rect.LocalScale.X);
            var cardBox = Box(items.Single(i => i.Rect.Parent == card && i.Rect.Object.Name == "Colour"));
            if (box.Min.X < cardBox.Min.X - 0.5f || box.Min.Y < cardBox.Min.Y - 0.5f || box.Max.X > cardBox.Max.X + 0.5f || box.Max.Y > cardBox.Max.Y + 0.5f)
                clashes.Add($"{Path(items[a])} reaches outside its card: {box} against {cardBox}");
            for (int b = a + 1; b < items.Count; b++)
            {
                if (IsWithin(items[b].Rect, card)) continue;
                var other = items[b].Source is UiText text ? InkBox(items[b], text) : Box(items[b]);
                if (Overlap(box, other) is { } hit) clashes.Add($"{Path(items[a])} is under {Path(items[b])} ({hit})");
            }
        }
        NoClash(clashes, screen, players);
        // The frame marks whoever drops next, the markers every Selfish player holding a malus.
        if (screen.EndsWith(" play", StringComparison.Ordinal) && screen != "Online play") Assert.True(frames > 0, "no turn frame on the screen");
        if (screen == "Selfish play") Assert.Equal(players, markers);
    }

    [Theory]
    [MemberData(nameof(PlayerCounts))]
    public void Beside_the_join_card_the_mode_panel_keeps_its_full_width_clear_of_every_card(int players)
    {
        using var stage = ScreenStage.Show("menu", players);
        var items = InView();
        var panel = Box(items.Single(i => i.Rect.Object.Name == "Selfish Panel"));
        Assert.Equal(MenuBuilder.MODE_PANEL_WIDTH, panel.Max.X - panel.Min.X, 0.5f);
        // The panel with its arrows, against the player cards and the join card.
        var carousel = items.Where(i => i.Rect.Object.Name is "Selfish Panel" or "Arrow ←" or "Arrow →").Select(Box).ToList();
        var cards = items.Where(i => i.Rect.Object.Name == "Colour" && i.Rect.Parent?.Object.Name == "Player Card" || i.Rect.Parent?.Object.Name == "Join overlay").ToList();
        Assert.Equal(players + 1, cards.Count);
        foreach (var card in cards)
            foreach (var piece in carousel)
                Assert.True(Overlap(piece, Box(card)) is null, $"with {players} player(s) the carousel runs into {Path(card)}: {Overlap(piece, Box(card))}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_join_address_lies_over_nothing_else_on_the_screen(string screen, int players)
    {
        using var stage = ScreenStage.Show(screen, players);
        var items = InView();
        var join = items.Where(i => IsInJoin(i.Rect)).Select(i => (Item: i, Box: Box(i))).ToList();
        Assert.NotEmpty(join);
        var clashes = new List<string>();
        foreach (var other in items.Where(i => !IsInJoin(i.Rect)))
        {
            var box = other.Source is UiText text ? InkBox(other, text) : Box(other);
            foreach (var (item, joinBox) in join)
                if (Overlap(box, joinBox) is { } hit) clashes.Add($"{Path(item)} lies over {Path(other)} ({hit})");
        }
        NoClash(clashes.Distinct(), screen, players);
    }

    private static void NoClash(IEnumerable<string> clashes, string screen, int players)
    {
        var list = clashes.ToList();
        Assert.True(list.Count == 0, $"{screen} with {players} player(s):\n" + string.Join("\n", list));
    }

    private static bool IsInJoin(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.Object.Name == "Join overlay") return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void Words_in_the_world_never_read_through_a_results_backdrop(string screen)
    {
        using var stage = ScreenStage.Show(screen, 2);
        var words = Plinth.Scene.FindObjectsOfType<Plinth.Graphics.WorldText>().Where(t => t.Object.ActiveInHierarchy && t.Color.A > 0.05f).Select(t => t.Text).ToList();
        if (screen.EndsWith(" results", StringComparison.Ordinal)) Assert.True(words.Count == 0, $"behind the {screen}: " + string.Join(", ", words));
        // In play the towers' heights read on their flags (the online match here is played without towers).
        else if (screen.EndsWith(" play", StringComparison.Ordinal) && screen != "Online play") Assert.Contains(words, w => w.EndsWith(" m", StringComparison.Ordinal));
    }

    public static IEnumerable<object[]> EveryScreen() => ScreenStage.Screens.Select(s => new object[] { s });

    public static IEnumerable<object[]> PlayerCounts() => ScreenStage.PlayerCounts.Select(n => new object[] { n });

    // What the frame drew that shows: the last full-screen picture covers everything drawn before it.
    private static List<UiDrawItem> InView()
    {
        var items = UiSystem.DrawItems.Where(Visible).ToList();
        int from = items.FindLastIndex(i => i.Source is UiImage && Covers(Box(i)));
        return items.Skip(from + 1).ToList();
    }

    private static bool Visible(UiDrawItem item)
    {
        for (Transform? t = item.Rect; t != null; t = t.Parent)
            if (s_development.Contains(t.Object.Name)) return false;
        float alpha = item.Alpha * (item.Source switch { UiText t => t.Color.A, UiImage i => i.Color.A, _ => 0f });
        if (alpha < 0.05f) return false;
        return item.Source is not UiText text || !string.IsNullOrWhiteSpace(text.Text);
    }

    private static bool IsWithin(Transform? t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private static (Vector2 Min, Vector2 Max) Grown((Vector2 Min, Vector2 Max) box, float factor)
    {
        var centre = (box.Min + box.Max) / 2f;
        var half = (box.Max - box.Min) / 2f * factor;
        return (centre - half, centre + half);
    }

    private static bool IsShadow(UiText a, UiText b) => a.Text == b.Text && a.FontSize == b.FontSize;

    private static bool Covers((Vector2 Min, Vector2 Max) box) => box.Min.X <= -959f && box.Min.Y <= -539f && box.Max.X >= 959f && box.Max.Y >= 539f;

    // The rectangle on the canvas (origin at its centre, y up).
    private static (Vector2 Min, Vector2 Max) Box(UiDrawItem item)
    {
        var (x, y, w, h) = item.Rect.Rect;
        return Transformed(item, new Vector2(x, y), new Vector2(x + w, y + h));
    }

    // Where the letters stand: aligned in the rectangle, centred up and down, as wide as the name fitting estimates them
    // (wrapped text as wide as its rectangle, on as many lines as it takes), as tall as its capitals and descenders.
    private static (Vector2 Min, Vector2 Max) InkBox(UiDrawItem item, UiText text)
    {
        var (x, y, w, h) = item.Rect.Rect;
        // The estimate is of the bold face; the regular one is about a tenth narrower.
        float width = NameFit.Ems(text.Text) * text.FontSize * (text.Bold ? 1f : 0.9f);
        int lines = text.Text.Count(c => c == '\n') + 1;
        if (text.Wrap && width > w && w > 0f)
        {
            lines += (int)MathF.Ceiling(width / w) - 1;
            width = w;
        }
        float height = lines * text.FontSize * 0.8f;
        float left = text.Align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x + w - width,
            _ => x + (w - width) / 2f,
        };
        float bottom = y + (h - height) / 2f;
        return Transformed(item, new Vector2(left, bottom), new Vector2(left + width, bottom + height));
    }

    private static (Vector2 Min, Vector2 Max) Transformed(UiDrawItem item, Vector2 min, Vector2 max)
    {
        var m = item.LocalToCanvas;
        Span<Vector2> corners = [min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y)];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }

    // The shared part when it is more than a sliver (a unit of touching edges is no clash).
    private static string? Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
    {
        float w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return w > 1f && h > 1f ? $"{w:0}×{h:0} units at ({MathF.Max(a.Min.X, b.Min.X):0}, {MathF.Max(a.Min.Y, b.Min.Y):0})" : null;
    }

    private static string Path(UiDrawItem item)
    {
        var names = new List<string>();
        for (Transform? t = item.Rect; t != null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join("/", names.Skip(Math.Max(0, names.Count - 3)));
    }
}
