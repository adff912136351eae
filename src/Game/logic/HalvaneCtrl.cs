using Orvik;
using Plinth;
using Plinth.Hubs;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// The root controller of "Main": the scene's frame-loop manager and the keeper of the root model, which survives every
/// reload of the scene. At each scene start it sets up the controller of the game under way (if any) and tells the views
/// that the model is ready.
/// </summary>
public class HalvaneCtrl : GameManager
{
    /// <summary>The eight players of a development run without phones: id, nickname, in number order.</summary>
    private static readonly (string Id, string Nickname)[] s_testPlayers =
    [
        ("def1", "Ada"), ("def2", "Ben"), ("def3", "Cleo"), ("def4", "Dan"),
        ("def5", "Eva"), ("def6", "Finn"), ("def7", "Gus"), ("def8", "Hana"),
    ];

    /// <summary>How many of the test players join the model at first.</summary>
    private const int TEST_PLAYERS_ADDED = 4;

    private static Halvane? _model;

    /// <summary>Raised once per scene start with the root model.</summary>
    public event EventHandler<ModelReadyEventArgs>? ModelReady;

    internal Template? _gameCtrlPrefab;
    internal NetworkedGameBootstraper? _networkedGameBootstraper;
    private LogListener? _logListener;

    /// <summary>The root model; it persists across scene loads.</summary>
    public static Halvane? Model => _model;

    /// <summary>The live root controller.</summary>
    public static HalvaneCtrl? Instance { get; private set; }

    /// <summary>Forgets the root model (tests start a fresh run).</summary>
    internal static void ResetModel()
    {
        _model = null;
        Instance = null;
    }

    /// <summary>The eight test players of a development run, numbered 1 to 8.</summary>
    public static List<Player> CreateTestPlayers()
    {
        Color[] colors = [Colors.Green, Colors.Blue, Colors.Red, Colors.Yellow, Colors.LightBlue, Colors.Purple, Colors.Orange, Colors.Pink];
        var players = new List<Player>();
        for (int i = 0; i < s_testPlayers.Length; i++)
            players.Add(new Player(s_testPlayers[i].Id, colors[i], i + 1, s_testPlayers[i].Nickname));
        return players;
    }

    protected override void Awake()
    {
        Instance = this;
        _networkedGameBootstraper ??= Scene.FindFirst<NetworkedGameBootstraper>();
        base.Awake();
        _logListener = new LogListener(this);
        _logListener.Listen();
        App.TargetFrameRate = -1;
        if (_model?.CurrentGame == null)
        {
            try
            {
                Scene.FindFirst<ControllerHub>()?.ShowAd();
            }
            catch (Exception)
            {
                // An advertisement that cannot be shown is no reason to stop the game.
            }
        }
    }

    protected override void Start()
    {
        if (_model != null)
        {
            if (_model.CurrentGame is { } game) SetupGameCtrl(game);
        }
        else
        {
            CreateModel();
        }
        var model = _model!;
        model.GameCreated += OnModelGameCreatedHandler;
        ModelReady?.Invoke(this, new ModelReadyEventArgs(model));
        base.Start();
    }

    protected override void OnDestroy()
    {
        _model?.GameCreated -= OnModelGameCreatedHandler;
        _logListener?.Shut();
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    /// <summary>The room bootstrap of the scene, which brings online games into a room.</summary>
    public NetworkedGameBootstraper? NetworkedGameBootstraper => _networkedGameBootstraper;

    /// <summary>
    /// Builds the controller that follows <paramref name="game"/>: an online game goes to the room bootstrap, any other
    /// gets a game controller.
    /// </summary>
    public virtual void SetupGameCtrl(IGame game)
    {
        if (game is INetworkedGame networked && NetworkedGameBootstraper.TakesOnlineGames)
        {
            if (_networkedGameBootstraper != null) _networkedGameBootstraper.Bootstrap(networked);
            else Plinth.Log.Warning("No room bootstrap in the scene: the online game cannot be played.", this);
            return;
        }
        if (_gameCtrlPrefab == null) return;
        var o = Scene.Instantiate(_gameCtrlPrefab);
        o.GetComponent<GameCtrl>()?.AttachModel(game);
    }

    /// <summary>Stops the online search (refused once an opponent was found).</summary>
    public void CancelConnection() => _networkedGameBootstraper?.Cancel();

    private static void CreateModel()
    {
        _model = new Halvane();
        var hub = Scene.FindFirst<ControllerHub>();
        if (hub is { Enabled: true }) return;
        var players = CreateTestPlayers();
        for (int i = 0; i < TEST_PLAYERS_ADDED; i++) _model.AddPlayer(players[i]);
    }

    private void OnModelGameCreatedHandler(object? sender, GameCreatedEventArgs e) => SetupGameCtrl(e.Game);
}
