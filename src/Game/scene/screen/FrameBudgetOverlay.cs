using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;

namespace Vantora.GameScene;

/// <summary>
/// The frame-budget display in the bottom-left corner, one of the development displays: built only in a development
/// environment, so a production build neither shows nor measures it.
/// </summary>
internal static class FrameBudgetOverlay
{
    private static readonly Color s_back = new(0.05f, 0.06f, 0.1f, 0.72f);

    /// <summary>Adds the display under <paramref name="views"/> when the build is a development one.</summary>
    public static FrameBudgetDisplay? Build(SceneObject views)
    {
        if (GameSetup.Environment != EnvironmentType.DEVELOPMENT) return null;
        var canvas = SceneObject.Create("Frame Budget", views.Transform, ui: true);
        canvas.AddComponent<Canvas>().SortOrder = 90;
        var panel = SceneObject.Create("Panel", canvas.Transform, ui: true);
        var rect = (UiRect)panel.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(560f, 104f);
        rect.AnchoredPosition = new Vector2(16f, 16f);
        var back = panel.AddComponent<UiImage>();
        back.Color = s_back;
        back.CornerRadius = 12f;

        var words = SceneObject.Create("Reading", panel.Transform, ui: true);
        var wordsRect = (UiRect)words.Transform;
        wordsRect.AnchorMin = Vector2.Zero;
        wordsRect.AnchorMax = Vector2.One;
        wordsRect.SizeDelta = new Vector2(-24f, -12f);
        var text = words.AddComponent<UiText>();
        text.FontSize = 24;
        text.Align = TextAlign.Left;
        text.Color = new Color(0.92f, 0.96f, 1f, 1f);
        text.Text = "frame budget: measuring…";
        var display = panel.AddComponent<FrameBudgetDisplay>();
        display.Text = text;
        return display;
    }
}
