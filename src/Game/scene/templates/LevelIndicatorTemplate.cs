/*
 * Assembles the level mark as one object with two panels, a line and a sparkle emitter, then hands
 * the panels and the emitter to its LevelIndicator component. The line is fixed decoration that
 * the component gets no reference to.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>The mark of a level's height: a sign at each side of the screen, a dashed line, sparkles when near.</summary>
internal static class LevelIndicatorTemplate
{
    public static Template Template { get; } = new("Level Indicator", Build);

    private static SceneObject Build()
    {
        var o = SceneObject.Create("Level Indicator");
        var left = SceneKit.Picture("Panel Left", o.Transform, MarkerArt.LEVEL_PANEL, -12f, 0f, 0, SceneKit.LAYER_FRONT);
        var right = SceneKit.Picture("Panel Right", o.Transform, MarkerArt.LEVEL_PANEL, 12f, 0f, 0, SceneKit.LAYER_FRONT);
        var line = SceneKit.Picture("Line", o.Transform, MarkerArt.LEVEL_LINE, 0f, 0f, -5, SceneKit.LAYER_CRANE);
        // Stretched in x only, so the line grows wider but no thicker.
        line.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        line.Color = ArtKit.Alpha(Color.White, 0.7f);

        var sparkles = SceneKit.Node("Sparkles", o.Transform);
        var p = sparkles.AddComponent<ParticleSystem>();
        // Stays silent when the mark appears; LevelIndicator holds the reference through which it
        // can be started.
        p.PlayOnEnable = false;
        p.Looping = true;
        p.Duration = 1f;
        p.RateOverTime = 14f;
        p.StartColor = ArtKit.Hex(0xFFE37A);
        p.StartLifetime = new MinMax(0.8f, 1.4f);
        p.StartSpeed = new MinMax(0.3f, 0.9f);
        p.StartSize = new MinMax(0.1f, 0.2f);
        // Spreads the sparkles over almost the whole span between the panels, which sit at x = -12
        // and 12.
        p.ShapeRadius = 11f;
        p.ShapeAngle = 20f;
        p.EndColorMultiplier = Color.White.WithAlpha(0f);
        p.SortingOrder = 10;

        var ctrl = o.AddComponent<LevelIndicator>();
        ctrl._panelLeft = left.Transform;
        ctrl._panelRight = right.Transform;
        ctrl._particleSystem = p;
        return o;
    }
}
