using System.Globalization;
using System.Numerics;
using System.Text;
using Plinth;
using Plinth.Graphics;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// How phones join, on the shared screen: while no game runs, a card with the QR code of the join address, the address,
/// the join code and the players who joined (colour, picture, nickname; a phone that dropped shows as away until it
/// comes back); during a game, only the address in a corner. Follows the hub, the model and the players through bindings
/// (nothing is read per frame); changes nothing.
/// </summary>
public class JoinOverlay : Script
{
    /// <summary>Pixels per QR module in the drawn code.</summary>
    public const int QR_PIXELS_PER_MODULE = 8;

    private const float CARD_WIDTH = 600f;
    private const float CARD_HEIGHT = 1000f;
    private const float QR_SIZE = 380f;
    private const float ROW_HEIGHT = 38f;
    private const float ROW_PITCH = 42f;
    private const float LIST_WIDTH = CARD_WIDTH - 80f;
    private const float NUMBER_WIDTH = 80f;
    private const float NAME_GAP = 14f;
    private const int NAME_FONT = 30;
    /// <summary>Smallest font a player must read from the sofa, canvas units (pixels at 1080p).</summary>
    internal const int MIN_READABLE_FONT = NameFit.MIN_READABLE_FONT;
    private const int MIN_NAME_FONT = MIN_READABLE_FONT;
    private const float LIST_TOP = 636f;
    private const float CORNER_X = 24f;
    private const float CORNER_WIDTH = 700f;
    private const float CORNER_HEIGHT = 60f;

    /// <summary>Rows of the player list: a full party fits on the card; away phones beyond it are summed up in the last row.</summary>
    public const int MAX_ROWS = Controller.MAX_PLAYERS;

    /// <summary>Width left for a nickname in a row, in canvas units.</summary>
    internal const float NAME_WIDTH = LIST_WIDTH - ROW_HEIGHT - NAME_GAP - NUMBER_WIDTH - NAME_GAP;

    private static readonly Color s_ink = new(0.13f, 0.15f, 0.24f, 1f);
    private static readonly Color s_softInk = new(0.42f, 0.45f, 0.55f, 1f);
    private static readonly Color s_card = new(1f, 1f, 1f, 0.96f);
    private static readonly Color s_codeBack = new(0.93f, 0.95f, 1f, 1f);

    private ControllerHub? _hub;
    private SceneObject? _card;
    private SceneObject? _corner;
    private UiImage? _qr;
    private UiText? _address;
    private UiText? _code;
    private UiText? _cornerText;
    private UiText? _empty;
    private UiRect? _list;
    private string _qrFor = "";
    private string _shown = "";
    private Halvane? _model;
    private bool _gameRuns;
    private bool _rowsDirty;
    private readonly List<Binding> _playerBindings = new();

    /// <summary>The QR texture on the card (null until the hub has an address).</summary>
    public Texture? QrTexture { get; private set; }

    /// <summary>Canvas units the corner address takes from the screen's left edge, with a margin after it.</summary>
    public const float CORNER_SPAN = CORNER_X + CORNER_WIDTH + 24f;

    /// <summary>True while the address stands in the bottom-left corner (a game runs).</summary>
    public bool IsCornerShown => _corner is { ActiveSelf: true };

    /// <summary>
    /// The centre, canvas units from the left edge, nearest <paramref name="centre"/> at which a bar of
    /// <paramref name="width"/> along the bottom edge stands clear of the corner address while it shows.
    /// </summary>
    public float ClearOfCorner(float centre, float width) => IsCornerShown ? MathF.Max(centre, CORNER_SPAN + width / 2f) : centre;

    /// <summary>True while the card (rather than the corner address) is shown.</summary>
    public bool IsCardShown => _card is { ActiveSelf: true };

    protected override void Start()
    {
        _hub = Object.GetComponent<ControllerHub>() ?? Scene.FindFirst<ControllerHub>();
        Build();
        if (_hub is { } hub) this.BindEvent<string>(h => hub.Ready += h, h => hub.Ready -= h, Refresh);
        // A phone whose connection dropped shows as away while the hub holds its seat.
        if ((Object.GetComponent<Controller>() ?? Scene.FindFirst<Controller>()) is { } phones)
            this.BindEvent<PlayerAwayEventArgs>(h => phones.PlayerAwayChanged += h, h => phones.PlayerAwayChanged -= h, () => _rowsDirty = true);
        Binding? players = null;
        this.BindModel(model =>
        {
            players?.Dispose();
            _model = model;
            players = this.Bind(model, nameof(Halvane.Players), static m => m.Players.Count, _ => FollowPlayers());
            if (model == null) FollowPlayers();
        });
        this.BindCurrentGame(game =>
        {
            _gameRuns = game != null;
            Refresh();
        });
    }

    // Rows are rebuilt once per frame at most, however many players changed in it.
    protected override void Update()
    {
        if (!_rowsDirty) return;
        _rowsDirty = false;
        if (!_gameRuns) ShowPlayers();
    }

    private void FollowPlayers()
    {
        _playerBindings.DisposeAll();
        foreach (var p in Controller.RegisteredPlayers)
        {
            _playerBindings.Add(this.Bind(p, nameof(Player.Nickname), static x => x.Nickname, _ => _rowsDirty = true));
            _playerBindings.Add(this.Bind(p, nameof(Player.Color), static x => x.Color, _ => _rowsDirty = true));
            _playerBindings.Add(this.Bind(p, nameof(Player.Picture), static x => x.Picture, _ => _rowsDirty = true));
        }
        _rowsDirty = true;
    }

    /// <summary>Draws <paramref name="modules"/> ([row, column], true = dark) black on white, <paramref name="pixelsPerModule"/> pixels each.</summary>
    public static Image DrawQr(bool[,] modules, int pixelsPerModule)
    {
        int n = modules.GetLength(0);
        var image = new Image(Math.Max(1, n * pixelsPerModule), Math.Max(1, n * pixelsPerModule));
        image.Fill(new Color(1f, 1f, 1f, 1f));
        var dark = new Color(0.08f, 0.09f, 0.14f, 1f);
        for (int r = 0; r < n; r++)
            for (int c = 0; c < modules.GetLength(1); c++)
                if (modules[r, c]) image.FillRect(c * pixelsPerModule, r * pixelsPerModule, pixelsPerModule, pixelsPerModule, dark);
        return image;
    }

    /// <summary>Brings the card up to date with the hub and the players; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (_card == null) return;
        string address = _hub?.JoinAddress ?? "";
        bool gameRuns = _gameRuns;
        _card!.SetActive(!gameRuns && address.Length > 0);
        _corner!.SetActive(gameRuns && address.Length > 0);
        if (address != _qrFor)
        {
            _qrFor = address;
            var modules = _hub?.JoinQrModules ?? new bool[0, 0];
            QrTexture = modules.Length > 0 ? Texture.FromImage(DrawQr(modules, QR_PIXELS_PER_MODULE), "Join QR") : null;
            _qr!.Sprite = QrTexture != null ? Sprite.Create(QrTexture) : null;
            _address!.Text = address;
            _code!.Text = _hub?.JoinCode ?? "";
            _cornerText!.Text = "Join: " + address;
        }
        if (!gameRuns) _rowsDirty = true;
    }

    private void ShowPlayers()
    {
        var model = _model;
        var players = Controller.RegisteredPlayers;
        // A phone is at the screen when its player is in the game and its connection has not dropped.
        bool Here(Player p) => model?.Players.Contains(p) == true && !Controller.IsAway(p);
        var key = new StringBuilder();
        foreach (var p in players)
            key.Append(p.Id).Append('|').Append(p.Nickname).Append('|').Append(ColorUtils.HexString(p.Color))
               .Append('|').Append(Here(p)).Append('|').Append(p.Picture?.Version.ToString(CultureInfo.InvariantCulture) ?? "-").Append(';');
        if (key.ToString() == _shown) return;
        _shown = key.ToString();
        for (int i = _list!.ChildCount - 1; i >= 0; i--) Scene.Destroy(_list.GetChild(i).Object);
        _empty!.Object.SetActive(players.Count == 0);
        // The players at the screen first, then the phones that are away, as many as the card holds.
        var rows = players.Where(Here).Concat(players.Where(p => !Here(p))).ToArray();
        for (int i = 0; i < rows.Length && i < MAX_ROWS; i++)
        {
            bool connected = Here(rows[i]);
            if (i == MAX_ROWS - 1 && rows.Length > MAX_ROWS && !connected)
            {
                AddMoreAwayRow(rows.Length - i, i);
                break;
            }
            AddRow(rows[i], i, connected);
        }
    }

    /// <summary>Font size and text that keep <paramref name="nickname"/> within <paramref name="widthUnits"/> at the row's size or less.</summary>
    internal static (int FontSize, string Text) FitNickname(string nickname, float widthUnits) => NameFit.Fit(nickname, widthUnits, NAME_FONT, MIN_NAME_FONT);

    private UiRect RowRect(string name, int index) =>
        Rect(name, _list!, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, ROW_HEIGHT), new Vector2(0f, -index * ROW_PITCH), new Vector2(0.5f, 1f));

    private void AddRow(Player player, int index, bool connected)
    {
        var row = RowRect("Player " + player.Id, index);
        float alpha = connected ? 1f : 0.45f;
        row.Object.AddComponent<UiGroup>().Alpha = alpha;
        var dot = Rect("Colour", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(ROW_HEIGHT, ROW_HEIGHT), new Vector2(0f, 0f), new Vector2(0f, 0.5f));
        var dotImage = dot.Object.AddComponent<UiImage>();
        dotImage.Color = player.Color;
        dotImage.CornerRadius = ROW_HEIGHT / 2f;
        if (player.Picture is { } picture)
        {
            var face = Rect("Picture", dot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ROW_HEIGHT - 8f, ROW_HEIGHT - 8f), Vector2.Zero, new Vector2(0.5f, 0.5f));
            face.Object.AddComponent<UiImage>().Sprite = Sprite.Create(picture);
        }
        var (fontSize, shown) = FitNickname(player.Nickname, NAME_WIDTH);
        var name = Text("Nickname", row, shown, fontSize, s_ink, TextAlign.Left);
        Place(name, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(NAME_WIDTH, 0f), new Vector2(ROW_HEIGHT + NAME_GAP, 0f), new Vector2(0f, 0.5f));
        var state = Text("State", row, connected ? "#" + player.Number.ToString(CultureInfo.InvariantCulture) : "away", MIN_READABLE_FONT, s_softInk, TextAlign.Right);
        Place(state, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(NUMBER_WIDTH, 0f), Vector2.Zero, new Vector2(1f, 0.5f));
    }

    private void AddMoreAwayRow(int count, int index)
    {
        var row = RowRect("More away", index);
        var text = Text("Count", row, "+" + count.ToString(CultureInfo.InvariantCulture) + " away", MIN_READABLE_FONT, s_softInk, TextAlign.Left);
        Place(text, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-ROW_HEIGHT - NAME_GAP, 0f), new Vector2(ROW_HEIGHT + NAME_GAP, 0f), new Vector2(0f, 0.5f));
    }

    private void Build()
    {
        var canvasObject = SceneObject.Create("Join overlay", Transform, ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 50;
        var root = (UiRect)canvasObject.Transform;

        _card = SceneObject.Create("Card", root, ui: true);
        var card = (UiRect)_card.Transform;
        Place(card, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(CARD_WIDTH, CARD_HEIGHT), new Vector2(-60f, 0f), new Vector2(1f, 0.5f));
        var back = _card.AddComponent<UiImage>();
        back.Color = s_card;
        back.CornerRadius = 36f;

        Place(Text("Title", card, "Join with your phone", 46, s_ink, TextAlign.Center, bold: true), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 60f), new Vector2(0f, -36f), new Vector2(0.5f, 1f));
        var qr = Rect("QR", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(QR_SIZE, QR_SIZE), new Vector2(0f, -104f), new Vector2(0.5f, 1f));
        _qr = qr.Object.AddComponent<UiImage>();
        _address = Text("Address", card, "", 30, s_softInk, TextAlign.Center);
        Place(_address, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-40f, 40f), new Vector2(0f, -494f), new Vector2(0.5f, 1f));
        var codeBack = Rect("Code", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(360f, 70f), new Vector2(0f, -544f), new Vector2(0.5f, 1f));
        var codeImage = codeBack.Object.AddComponent<UiImage>();
        codeImage.Color = s_codeBack;
        codeImage.CornerRadius = 20f;
        Place(Text("Code label", codeBack, "code", MIN_READABLE_FONT, s_softInk, TextAlign.Left), new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(90f, 0f), new Vector2(22f, 0f), new Vector2(0f, 0.5f));
        _code = Text("Code text", codeBack, "", 48, s_ink, TextAlign.Center, bold: true);
        Place(_code, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-60f, 0f), new Vector2(30f, 0f), new Vector2(0.5f, 0.5f));

        _list = Rect("Players", card, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(LIST_WIDTH - CARD_WIDTH, MAX_ROWS * ROW_PITCH), new Vector2(0f, -LIST_TOP), new Vector2(0.5f, 1f));
        _empty = Text("Waiting", card, "Waiting for players…", 30, s_softInk, TextAlign.Center);
        Place(_empty, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-80f, 50f), new Vector2(0f, -LIST_TOP - 10f), new Vector2(0.5f, 1f));

        _corner = SceneObject.Create("Corner", root, ui: true);
        var corner = (UiRect)_corner.Transform;
        Place(corner, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(CORNER_WIDTH, CORNER_HEIGHT), new Vector2(CORNER_X, CORNER_X), new Vector2(0f, 0f));
        var pill = _corner.AddComponent<UiImage>();
        pill.Color = new Color(0.1f, 0.12f, 0.2f, 0.6f);
        pill.CornerRadius = 30f;
        _cornerText = Text("Corner address", corner, "", 32, new Color(1f, 1f, 1f, 1f), TextAlign.Center);
        Place(_cornerText, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-24f, 0f), Vector2.Zero, new Vector2(0.5f, 0.5f));
    }

    private static UiRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2 pivot)
    {
        var rect = (UiRect)SceneObject.Create(name, parent, ui: true).Transform;
        Place(rect, anchorMin, anchorMax, size, position, pivot);
        return rect;
    }

    private static UiText Text(string name, Transform parent, string text, int size, Color color, TextAlign align, bool bold = false)
    {
        var t = SceneObject.Create(name, parent, ui: true).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    private static void Place(UiText text, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2 pivot) =>
        Place((UiRect)text.Transform, anchorMin, anchorMax, size, position, pivot);

    private static void Place(UiRect rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2 pivot)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
