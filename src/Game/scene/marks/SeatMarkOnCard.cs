using Plinth;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The seat mark on a player's card, on the picture's corner, so a card reads without its colour. Follows the card's
/// player and its colour; writes only when either changes. Changes nothing of the model.
/// </summary>
public sealed class SeatMarkOnCard : Script
{
    private Vantora.GameModel.Player? _shown;
    private Color _shownColor;
    private bool _drawn;

    /// <summary>The card whose player is shown.</summary>
    public PlayerDisplay? Display { get; set; }

    /// <summary>The mark's picture (its object is shown only while the player has a mark).</summary>
    public UiImage? Mark { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Display == null || Mark == null) return;
        var player = Display.Player;
        var color = player?.Color ?? default;
        if (_drawn && player == _shown && color == _shownColor) return;
        _drawn = true;
        _shown = player;
        _shownColor = color;
        var sprite = player != null ? SeatMarkArt.Get(color) : null;
        Mark.Sprite = sprite;
        Mark.Object.SetActive(sprite != null);
    }
}
