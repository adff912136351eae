using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// Keeps a bar along the bottom edge centred on the screen, or just right of the join address while the address stands
/// in the bottom-left corner (a game is being set up), so neither covers the other. Lays out in the frame's update.
/// </summary>
public sealed class ClearOfJoinCorner : Script
{
    private JoinOverlay? _join;

    /// <summary>The bar, anchored at the bottom middle of the screen.</summary>
    public UiRect? Bar { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Bar == null) return;
        _join ??= Scene.FindFirst<JoinOverlay>();
        var centre = _join?.ClearOfCorner(960f, Bar.SizeDelta.X) ?? 960f;
        var at = new Vector2(centre - 960f, Bar.AnchoredPosition.Y);
        if (Bar.AnchoredPosition != at) Bar.AnchoredPosition = at;
    }
}
