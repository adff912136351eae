using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Vantora.GameConfig;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>Marks the height of one level on screen: two side panels and a particle line that plays while it is in view.</summary>
public class LevelIndicator : GameBehaviour
{
    internal Transform? _panelLeft;
    internal Transform? _panelRight;
    internal ParticleSystem? _particleSystem;

    /// <summary>Puts the panels <see cref="Tuning.LEVEL_INDICATOR_EDGE_INSET"/> inside the screen's edges at <paramref name="cameraDepth"/>.</summary>
    public void Setup(float cameraDepth)
    {
        var camera = Camera.Main;
        if (camera == null || _panelLeft == null) return;
        var w = camera.Aspect * cameraDepth * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.DEG_TO_RAD);
        var left = _panelLeft.Position;
        _panelLeft.Position = new Vector3(Tuning.LEVEL_INDICATOR_EDGE_INSET - w, left.Y, left.Z);
        if (_panelRight != null) _panelRight.Position = new Vector3(w - Tuning.LEVEL_INDICATOR_EDGE_INSET, left.Y, left.Z);
    }

    /// <summary>
    /// Creates an indicator from <paramref name="prefab"/> at the height of every level of <paramref name="tower"/> above the
    /// ground (at x = 0), registered with the frame loop and laid out for <paramref name="cameraDepth"/>, into <paramref name="into"/>.
    /// </summary>
    public static void CreateFor(Template prefab, Tower tower, float cameraDepth, List<LevelIndicator> into)
    {
        foreach (var level in tower.Levels)
        {
            if (level.RequiredHeight == 0f) continue;
            var o = Scene.Instantiate(prefab, Vector3.Zero);
            GameManager.instance?.RegisterBehaviour(o, true, true, true);
            var indicator = o.GetComponent<LevelIndicator>();
            if (indicator == null) continue;
            indicator.Transform.Position = Vector3.Zero;
            indicator.Transform.Translate(new Vector3(0f, level.RequiredHeight, 0f));
            indicator.Setup(cameraDepth);
            into.Add(indicator);
        }
    }

    /// <summary>Plays the line once it is within view (plus 5) of <paramref name="heightLevel"/>, stops it once passed by that margin.</summary>
    public void UpdateState(float heightLevel)
    {
        var camera = Camera.Main;
        if (camera == null || _particleSystem == null) return;
        var h = Tuning.LEVEL_INDICATOR_VIEW_MARGIN + MathF.Abs(Transform.Position.Z - camera.Transform.Position.Z) * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.DEG_TO_RAD);
        var y = Transform.Position.Y;
        if (!_particleSystem.IsPlaying && y < heightLevel + h) _particleSystem.Play();
        if (_particleSystem.IsPlaying && y < heightLevel - h) _particleSystem.Stop();
    }
}
