using System.Globalization;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The development display: a corner line with the run's environment and its frame rate, shown by the view state
/// handler outside production runs only.
/// </summary>
internal sealed class DevelopmentOverlay : Script
{
    /// <summary>Seconds over which the frame rate is averaged before the line is rewritten.</summary>
    public const float SAMPLE_SECONDS = 0.5f;

    private UiText? _text;
    private float _elapsed;
    private int _frames;

    /// <summary>Puts the display under <paramref name="views"/> and hands it to <paramref name="state"/> as a development control.</summary>
    public static void Build(SceneObject views, GameViewStateHandler state)
    {
        var o = SceneObject.Create("Development Display", views.Transform, ui: true);
        o.AddComponent<Canvas>().SortOrder = 90;
        var line = SceneObject.Create("Line", o.Transform, ui: true);
        var rect = (UiRect)line.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(620f, 40f);
        rect.AnchoredPosition = new Vector2(16f, -10f);
        var text = line.AddComponent<UiText>();
        text.FontSize = 28;
        text.Align = TextAlign.Left;
        text.Color = new Color(1f, 0.92f, 0.3f, 0.9f);
        text.Text = Describe(0f);
        o.AddComponent<DevelopmentOverlay>()._text = text;
        state._developmentControls = [.. state._developmentControls, o];
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < SAMPLE_SECONDS || _text == null) return;
        _text.Text = Describe(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;
    }

    private static string Describe(float framesPerSecond) =>
        string.Format(CultureInfo.InvariantCulture, "{0} · {1:0} fps", GameSetup.Environment, framesPerSecond);
}
