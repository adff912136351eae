using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>The quality scaler of "Main" with its frame-rate meter (its text a development control) and the scenery's adapters.</summary>
internal static class QualityBuilder
{
    /// <summary>Particle budgets of an effect at the lowest and the best quality.</summary>
    public const int MIN_PARTICLES = 8, MAX_PARTICLES = 40;

    /// <summary>Cloud rule frequencies at the lowest and the best quality, world units of rise.</summary>
    public const int CLOUD_MAX_FREQUENCY = 20, CLOUD_MIN_FREQUENCY = 6;

    public static void Build(Transform parent, EnvironmentSpawner spawner)
    {
        var o = SceneKit.Node("Quality", parent);
        var scaler = o.AddComponent<QualityScaler>();
        scaler._targetFPSAverage = 50f;
        scaler._minFPSBeforeIncreasing = 58f;
        scaler._samplesPerSecond = 4f;
        scaler._scaleCheckFrequency = 3f;
        scaler._allowNewIncreaseCheckAfter = 30f;
        var meter = o.AddComponent<FPSMeasurer>();

        var mountain = SceneKit.Node("Mountain", parent, 0f, 0f, EnvironmentBuilder.FAR_Z + 5f);
        var environment = o.AddComponent<QualityAdapterEnvironment>();
        environment._mountain = mountain;
        environment._spawner = spawner;
        environment._cloudIndex = EnvironmentBuilder.CLOUD_INDEX;
        environment._cloudMaxFrequency = CLOUD_MAX_FREQUENCY;
        environment._cloudMinFrequency = CLOUD_MIN_FREQUENCY;
        o.AddComponent<QualityAdapterResolution>();
        SceneKit.Node("Preloader", parent).AddComponent<Preloader>();

        // A development control: a second line under the development display, hidden in production runs.
        var canvas = SceneObject.Create("Frame Rate", o.Transform, ui: true);
        canvas.AddComponent<Canvas>().SortOrder = 90;
        Line(canvas, "Label", 16f, 360f).Text = "quality meter, fps:";
        meter._fpsText = Line(canvas, "Text", 290f, 120f);
        if (Plinth.Scene.FindFirst<GameViewStateHandler>() is { } state) state._developmentControls = [.. state._developmentControls, canvas];
        else canvas.SetActive(GameSetup.Environment != EnvironmentType.PRODUCTION);
    }

    private static UiText Line(SceneObject canvas, string name, float x, float width)
    {
        var rect = (UiRect)SceneObject.Create(name, canvas.Transform, ui: true).Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, 40f);
        rect.AnchoredPosition = new Vector2(x, -50f);
        var text = rect.Object.AddComponent<UiText>();
        text.FontSize = 28;
        text.Align = TextAlign.Left;
        text.Color = new Color(1f, 0.92f, 0.3f, 0.75f);
        return text;
    }

    /// <summary>Makes a particle system thin out at lower quality; <paramref name="max"/> is its budget at the best.</summary>
    public static void Adapt(ParticleSystem system, int max = MAX_PARTICLES)
    {
        var a = system.Object.AddComponent<QualityAdapterParticles>();
        a._particleSystem = system;
        a._minParticles = MIN_PARTICLES;
        a._maxParticles = max;
    }
}
