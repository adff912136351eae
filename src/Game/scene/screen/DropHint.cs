using System.Globalization;
using Plinth;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameModel;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The words of the drop tutorial: the key of the player whose block hangs on the first tower, and, when phones can
/// join, a reminder that the phone's button drops too. Follows the model through bindings; changes nothing.
/// </summary>
public sealed class DropHint : Script
{
    private Binding? _tower;

    /// <summary>The digit on the key cap.</summary>
    public UiText? Key { get; set; }

    /// <summary>The seat mark of the player the hint speaks to, on the key cap's corner (hidden when it has none).</summary>
    public UiImage? Mark { get; set; }

    /// <summary>The line about phones, shown only while the hub runs.</summary>
    public SceneObject? PhoneLine { get; set; }

    /// <summary>The number of the player the hint speaks to (1 when no block hangs yet).</summary>
    public int PlayerNumber { get; private set; } = 1;

    /// <inheritdoc />
    protected override void Start()
    {
        // The hub is chosen before the first scene and stays for the run.
        PhoneLine?.SetActive(ControllerHub.Service != null);
        ShowNumber(1);
        this.BindCurrentRound(FollowRound);
    }

    private void FollowRound(IRound? round)
    {
        _tower?.Dispose();
        _tower = null;
        if (round?.GetTowers() is not { Count: > 0 } towers)
        {
            ShowNumber(1);
            ShowMark(null);
            return;
        }
        var tower = towers[0];
        _tower = this.BindEvent<TowerBlockSpawnedEventArgs>(h => tower.BlockSpawned += h, h => tower.BlockSpawned -= h, () =>
        {
            var owner = tower.CurrentBlock?.Player;
            ShowNumber(owner is { Number: >= 1 and <= 8 } player ? player.Number : 1);
            ShowMark(owner);
        });
    }

    private void ShowMark(Player? owner)
    {
        if (Mark == null) return;
        var sprite = owner != null ? SeatMarkArt.Get(owner.Color) : null;
        Mark.Sprite = sprite;
        Mark.Object.SetActive(sprite != null);
    }

    private void ShowNumber(int number)
    {
        if (number == PlayerNumber && Key is not { Text.Length: 0 }) return;
        PlayerNumber = number;
        if (Key != null) Key.Text = number.ToString(CultureInfo.InvariantCulture);
    }
}
