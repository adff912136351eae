/*
 * Builds a dimming shade and a card once, then only shows or hides them and rewrites the card's
 * second line. Start looks up the hub, builds the objects, subscribes and applies the hub's
 * present state. After that the hub's events lead to Show, while Update keeps the line current as
 * long as the card is up. Build fills the fields that Show relies on, so it has to run first.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameLib;
using Vantora.GameLogic;

namespace Vantora.GameView;

/// <summary>
/// While the master phone has play paused, the screen says so: the frozen picture dimmed, "Paused" and who can resume.
/// Follows the hub's pause events; changes nothing.
/// </summary>
public class PauseOverlay : Script
{
    private static readonly Color s_shade = new(0.06f, 0.08f, 0.14f, 0.45f);
    private static readonly Color s_card = new(1f, 1f, 1f, 0.96f);
    private static readonly Color s_ink = new(0.13f, 0.15f, 0.24f, 1f);
    private static readonly Color s_softInk = new(0.32f, 0.35f, 0.45f, 1f);

    private ControllerHub? _hub;
    private SceneObject? _root;
    private UiText? _who;

    /// <summary>True while the card is shown.</summary>
    public bool IsShown => _root is { ActiveSelf: true };

    /// <summary>The line under "Paused": who can resume.</summary>
    public string WhoCanResume => _who?.Text ?? "";

    protected override void Start()
    {
        // A hub on this same object wins over the first one in the scene. With neither, the card
        // is built but stays hidden.
        _hub = Object.GetComponent<ControllerHub>() ?? Scene.FindFirst<ControllerHub>();
        Build();
        if (_hub != null)
        {
            _hub.Paused += OnPaused;
            _hub.Resumed += OnResumed;
        }
        // A pause that began before the subscription raises no event here, so the state is read
        // once.
        Show(_hub?.IsPaused ?? false);
    }

    protected override void Update()
    {
        // The master may leave or rename while play is paused.
        if (IsShown) _who!.Text = ResumeLine();
    }

    protected override void OnDestroy()
    {
        if (_hub != null)
        {
            _hub.Paused -= OnPaused;
            _hub.Resumed -= OnResumed;
        }
        base.OnDestroy();
    }

    // A match against another screen is not paused (the phone protocol refuses it), so the screen does not say so.
    private void OnPaused()
    {
        // Without a model or a current game the pattern fails and the card is shown.
        if (HalvaneCtrl.Model?.CurrentGame is { } game && GameModel.OnlineGames.IsAgainstHuman(game)) return;
        Show(true);
    }

    private void OnResumed() => Show(false);

    private void Show(bool paused)
    {
        _root!.SetActive(paused);
        // Filled before the next Update, so the card does not come up with an empty or outdated
        // name.
        if (paused) _who!.Text = ResumeLine();
    }

    private string ResumeLine()
    {
        // Zero means no master, and a missing hub gives the same result.
        int master = _hub?.GetMasterControllerDeviceId() ?? 0;
        if (master == 0) return "Any phone can resume";
        // The player's nickname counts only while that player is in the model's list; otherwise
        // the hub's name for the device is used.
        string? name = HalvaneCtrl.Model is { } model && Controller.TryGetRegisteredPlayer(master, out var player) && model.Players.Contains(player)
            ? player.Nickname
            : _hub?.GetNickname(master);
        return string.IsNullOrEmpty(name) ? "The host's phone can resume" : name + " can resume on their phone";
    }

    private void Build()
    {
        var canvas = SceneObject.Create("Pause overlay", Transform, ui: true);
        canvas.AddComponent<Canvas>().SortOrder = 60;
        _root = SceneObject.Create("Shade", canvas.Transform, ui: true);
        var root = (UiRect)_root.Transform;
        // Anchors on opposite corners with no extra size stretch the shade over its whole parent.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        root.AnchoredPosition = Vector2.Zero;
        var shade = _root.AddComponent<UiImage>();
        shade.Color = s_shade;

        var card = (UiRect)SceneObject.Create("Card", root, ui: true).Transform;
        Place(card, new Vector2(0.5f, 0.5f), new Vector2(760f, 260f), Vector2.Zero);
        var back = card.Object.AddComponent<UiImage>();
        back.Color = s_card;
        back.CornerRadius = 40f;
        var title = Text(card, "Paused", 96, s_ink, bold: true);
        // In the card's 260 units the title takes 30 to 150 from the top and the line below it 160
        // to 220, leaving a gap of 10.
        Place((UiRect)title.Transform, new Vector2(0.5f, 1f), new Vector2(700f, 120f), new Vector2(0f, -30f), pivotY: 1f);
        _who = Text(card, "", 36, s_softInk, bold: false);
        Place((UiRect)_who.Transform, new Vector2(0.5f, 0f), new Vector2(700f, 60f), new Vector2(0f, 40f), pivotY: 0f);
    }

    private static UiText Text(Transform parent, string text, int size, Color color, bool bold)
    {
        var t = SceneObject.Create(text.Length > 0 ? text : "Who", parent, ui: true).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = TextAlign.Center;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Both anchors share one point, so the size is absolute; pivotY picks the edge that the
    /// position is measured from.
    /// </summary>
    private static void Place(UiRect rect, Vector2 anchor, Vector2 size, Vector2 position, float pivotY = 0.5f)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, pivotY);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
