using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameModel;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The words of the drop tutorial: the key of the player whose block hangs on each tower (two keys when two towers are
/// played, "Press [a] or [b] to drop"), each with its seat mark, and, when phones can join, a reminder that the phone's
/// button drops too. Follows the model through bindings; changes nothing.
/// </summary>
public sealed class DropHint : Script
{
    /// <summary>Canvas units the pill grows by, and the words after the keys move by, when it names a second key.</summary>
    public const float SECOND_KEY_SHIFT = 160f;

    private readonly List<Binding> _towers = new();
    private IReadOnlyList<Tower> _followed = [];
    private float _pillWidth;
    private float _afterX;

    /// <summary>The digit on the key cap.</summary>
    public UiText? Key { get; set; }

    /// <summary>The seat mark of the player the hint speaks to, on the key cap's corner (hidden when it has none).</summary>
    public UiImage? Mark { get; set; }

    /// <summary>The digit on the second tower's key cap.</summary>
    public UiText? SecondKey { get; set; }

    /// <summary>The seat mark on the second key cap.</summary>
    public UiImage? SecondMark { get; set; }

    /// <summary>The second key cap, shown only while two towers are played.</summary>
    public SceneObject? SecondCap { get; set; }

    /// <summary>The "or" between the two caps.</summary>
    public SceneObject? Or { get; set; }

    /// <summary>The words after the keys ("to drop"), moved along when a second key shows.</summary>
    public UiRect? After { get; set; }

    /// <summary>The pill the words stand on, wider with a second key.</summary>
    public UiRect? Pill { get; set; }

    /// <summary>The line about phones, shown only while the hub runs.</summary>
    public SceneObject? PhoneLine { get; set; }

    /// <summary>The number of the player the hint speaks to (1 when no block hangs yet).</summary>
    public int PlayerNumber { get; private set; } = 1;

    /// <summary>The number of the second tower's player, or 0 while one tower is played.</summary>
    public int SecondPlayerNumber { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        // The hub is chosen before the first scene and stays for the run.
        PhoneLine?.SetActive(ControllerHub.Service != null);
        _pillWidth = Pill?.SizeDelta.X ?? 0f;
        _afterX = After?.AnchoredPosition.X ?? 0f;
        Show();
        this.BindCurrentRound(FollowRound);
    }

    private void FollowRound(IRound? round)
    {
        _towers.DisposeAll();
        _followed = round?.GetTowers() ?? [];
        foreach (var tower in _followed)
            _towers.Add(this.BindEvent<TowerBlockSpawnedEventArgs>(h => tower.BlockSpawned += h, h => tower.BlockSpawned -= h, Show));
        Show();
    }

    private void Show()
    {
        var first = _followed.Count > 0 ? _followed[0].CurrentBlock?.Player : null;
        var second = _followed.Count > 1 ? _followed[1].CurrentBlock?.Player : null;
        PlayerNumber = NumberOf(first) ?? 1;
        SecondPlayerNumber = _followed.Count > 1 ? NumberOf(second) ?? 0 : 0;
        SetKey(Key, Mark, PlayerNumber, first);
        bool two = SecondPlayerNumber != 0;
        SecondCap?.SetActive(two);
        Or?.SetActive(two);
        if (two) SetKey(SecondKey, SecondMark, SecondPlayerNumber, second);
        float shift = two ? SECOND_KEY_SHIFT : 0f;
        if (After != null && After.AnchoredPosition.X != _afterX + shift) After.AnchoredPosition = new Vector2(_afterX + shift, After.AnchoredPosition.Y);
        if (Pill != null && Pill.SizeDelta.X != _pillWidth + shift) Pill.SizeDelta = new Vector2(_pillWidth + shift, Pill.SizeDelta.Y);
    }

    // The digit key that plays for the player; a number beyond the keys has none.
    private static int? NumberOf(Player? player) => player != null ? PlayerDisplay.KeyOf(player) : null;

    private static void SetKey(UiText? key, UiImage? mark, int number, Player? owner)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (key != null && key.Text != text) key.Text = text;
        if (mark == null) return;
        var sprite = owner != null ? SeatMarkArt.Get(owner.Color) : null;
        if (mark.Sprite != sprite) mark.Sprite = sprite;
        mark.Object.SetActive(sprite != null);
    }
}
