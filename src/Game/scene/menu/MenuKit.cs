using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;

namespace Vantora.GameScene;

/// <summary>Short hands for the screen builders: rectangles, panels, texts and pictures on the canvas, in canvas units.</summary>
internal static class MenuKit
{
    public static readonly Color INK = new(0.11f, 0.13f, 0.22f, 0.88f);
    public static readonly Color WHITE = new(1f, 1f, 1f, 1f);
    public static readonly Color SOFT = new(0.80f, 0.84f, 0.95f, 1f);
    public static readonly Color GOLD = new(1f, 0.85f, 0.25f, 1f);
    public static readonly Vector2 CENTRE = new(0.5f, 0.5f);

    /// <summary>A rectangle of <paramref name="size"/> whose pivot sits <paramref name="position"/> away from the anchor point.</summary>
    public static UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rect = (UiRect)SceneObject.Create(name, parent, ui: true).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static UiRect Stretch(string name, Transform parent)
    {
        var rect = (UiRect)SceneObject.Create(name, parent, ui: true).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A filled rounded rectangle.</summary>
    public static UiImage Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius)
    {
        var image = Rect(name, parent, anchor, size, position).Object.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A circle of <paramref name="diameter"/> centred at <paramref name="position"/> from the parent's centre.</summary>
    public static UiImage Dot(string name, Transform parent, Vector2 position, float diameter, Color color) =>
        Panel(name, parent, CENTRE, new Vector2(diameter, diameter), position, color, diameter / 2f);

    /// <summary>A picture of the art book.</summary>
    public static UiImage Picture(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var image = Rect(name, parent, CENTRE, size, position).Object.AddComponent<UiImage>();
        image.Sprite = ArtBook.Get(sprite);
        return image;
    }

    /// <summary>A text in a rectangle of <paramref name="size"/>.</summary>
    public static UiText Text(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var t = Rect(name, parent, anchor, size, position).Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? WHITE;
        t.Bold = bold;
        t.Align = align;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>Card slots one under the other, the first at the top of <paramref name="column"/>; a slot's position is a card's centre.</summary>
    public static void Slots(UiRect column, int count, float pitch)
    {
        for (var i = 0; i < count; i++)
            Rect("Slot " + (i + 1), column, new Vector2(0.5f, 1f), new Vector2(360f, 100f), new Vector2(0f, -50f - i * pitch), CENTRE);
    }
}
