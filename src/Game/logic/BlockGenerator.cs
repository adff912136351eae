using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Draws a block's facade for its owner. A block controller calls <see cref="Generate(Player, string, short)"/> when the
/// block gets an owner, the seeded form to redraw what another screen drew, <see cref="Scaffold"/> when the block is locked
/// as the top of its tower and <see cref="Clear"/> when the block is removed.
/// </summary>
public abstract class BlockGenerator : GameBehaviour
{
    /// <summary>The scaffold shown on the tower's top block when it is locked (set on the template).</summary>
    internal SceneObject? _scaffold;

    /// <summary>A panel mirrored with the scaffold (set on the template).</summary>
    internal SceneObject? _panel;

    /// <summary>Colour of the current owner.</summary>
    public Color Color { get; set; }

    /// <summary>Theme of the current facade.</summary>
    public string ThemeKey { get; set; } = "";

    /// <summary>Draws for <paramref name="player"/>'s colour; a seed of −1 picks one. Returns the seed used.</summary>
    public abstract int Generate(Player player, string themeKey, short seed = -1);

    /// <summary>Draws with a given seed and colour (exactly what another screen drew with them).</summary>
    public abstract void Generate(int seed, string themeKey, Color color);

    /// <summary>Recolours what was drawn for a new owner.</summary>
    public abstract void ChangePlayer(Player player);

    /// <summary>Removes what was drawn.</summary>
    public abstract void Clear();

    /// <summary>
    /// Shows the scaffold, on the side given by the sign of <paramref name="distance"/> (a negative distance mirrors it and
    /// the panel); a distance that is not a number shows nothing.
    /// </summary>
    public void Scaffold(float distance)
    {
        if (float.IsNaN(distance) || _scaffold == null) return;
        _scaffold.SetActive(true);
        var s = distance >= 0 ? 1f : -1f;
        var scale = _scaffold.Transform.LocalScale;
        var mirrored = new System.Numerics.Vector3(s * scale.X, scale.Y, scale.Z);
        _scaffold.Transform.LocalScale = mirrored;
        // A panel hung on the scaffold is mirrored with it already; scaling it too would flip it back.
        if (_panel != null && !IsBelow(_panel.Transform, _scaffold.Transform)) _panel.Transform.LocalScale = mirrored;
    }

    private static bool IsBelow(Transform node, Transform ancestor)
    {
        for (var t = node.Parent; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }
}
