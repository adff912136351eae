using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameScene;

/// <summary>
/// The small badge of its owner's seat mark on a block, drawn over the facade: the facade's drawing, its seed and its
/// random draws are untouched. The owner can change only while the block hangs (a swap), so the badge follows it
/// until the block lands and then sleeps. Reads the block; changes nothing.
/// </summary>
public sealed class SeatMarkBadge : Script
{
    private Player? _shown;
    private Color _shownColor;

    /// <summary>The block whose owner is shown.</summary>
    public BlockCtrl? Block { get; set; }

    /// <summary>The badge's picture (its object is shown only while the owner has a mark).</summary>
    public SpriteRenderer? Mark { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Block == null || Mark == null) return;
        var owner = Block.Player;
        if (owner != _shown || (owner != null && owner.Color != _shownColor))
        {
            _shown = owner;
            _shownColor = owner?.Color ?? default;
            var sprite = owner != null ? SeatMarkArt.Get(owner.Color) : null;
            Mark.Sprite = sprite;
            Mark.Object.SetActive(sprite != null);
        }
        // A block mirrored from another screen has no owner here, and its model never leaves the hook: nothing to show.
        if (Block.Model is { State: not (BlockState.Hanging or BlockState.Released) } or BlockOnlineRemote) Enabled = false;
    }
}
