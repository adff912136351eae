using System.Globalization;
using Plinth;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The words of the drop tutorial: the key of the player whose block hangs on the first tower, and, when phones can
/// join, a reminder that the phone's button drops too. Reads the model; changes nothing.
/// </summary>
public sealed class DropHint : Script
{
    /// <summary>The digit on the key cap.</summary>
    public UiText? Key { get; set; }

    /// <summary>The line about phones, shown only while the hub runs.</summary>
    public SceneObject? PhoneLine { get; set; }

    /// <summary>The number of the player the hint speaks to (1 when no block hangs yet).</summary>
    public int PlayerNumber { get; private set; } = 1;

    /// <inheritdoc />
    protected override void Update()
    {
        var number = 1;
        if (HalvaneCtrl.Model?.CurrentGame?.CurrentRound is { } round && round.GetTowers() is { Count: > 0 } towers
            && towers[0].CurrentBlock?.Player is { } player && player.Number is >= 1 and <= 8)
            number = player.Number;
        if (number != PlayerNumber || Key?.Text.Length == 0)
        {
            PlayerNumber = number;
            if (Key != null) Key.Text = number.ToString(CultureInfo.InvariantCulture);
        }
        PhoneLine?.SetActive(ControllerHub.Service != null);
    }
}
