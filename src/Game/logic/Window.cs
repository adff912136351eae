using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A window: sometimes a nib looks out of it, sometimes a flower box hangs under it.</summary>
public class Window : BlockElement
{
    /// <summary>How far below the window's centre a nib stands, along the window's own axes.</summary>
    private const float GUY_DROP = 0.25f;

    /// <summary>The flower box (set on the template).</summary>
    internal SceneObject? _flowers;

    /// <summary>The material a nib behind the glass is drawn with (set on the template).</summary>
    internal Material? _guyMaterial;

    /// <inheritdoc />
    public override void Generate()
    {
        if (Rng.Value >= 0.45f)
        {
            var guy = ObjectPools.Spawn("Guys", Vector3.Zero, Quaternion.Identity);
            guy.Transform.SetParent(Transform, keepWorld: false);
            guy.Transform.LocalEulerAngles = Vector3.Zero;
            guy.Transform.LocalPosition = Vector3.Zero;
            guy.Transform.Translate(new Vector3(0f, -GUY_DROP, 0f), selfSpace: true);
            GameManager.instance?.RegisterBehaviour(guy, true, true, true);
            if (guy.GetComponent<Guy>() is { } nib)
            {
                nib.Color = Color;
                nib.Position = GuyPosition.Window;
                if (_guyMaterial != null) nib.Material = _guyMaterial;
                nib.Generate();
            }
        }

        var showFlowers = Rng.Value >= 0.75f;
        _flowers?.SetActive(showFlowers);
    }
}
