using System.ComponentModel;
using System.Globalization;
using Orvik.Utils;
using Plinth;
using Plinth.Hubs;
using Vantora.GameLib;
using Vantora.GameModel;
using Vantora.GameView;

namespace Vantora.GameLogic;

/// <summary>
/// The screen's end of the phone link: turns phones into players (number, nickname, colour, picture), tells every
/// phone which screen to show and which button action is live, turns the phones' requests into calls on the model,
/// the views and the command facade, makes up for the network delay of a drop by rewinding the rope, and silences and
/// freezes the game while the hub pauses play or shows an advertisement. Main thread only.
/// </summary>
public partial class Controller : AbstractLocalView
{
    /// <summary>JSON key of the screen or event a message names.</summary>
    public const string FIELD_TYPE = "type";

    /// <summary>JSON key of the live button action.</summary>
    public const string FIELD_ACTION = "action";

    /// <summary>JSON key of the round number.</summary>
    public const string FIELD_NUMBER = "number";

    /// <summary>JSON key of a game mode's name.</summary>
    public const string FIELD_MODE = "mode";

    /// <summary>Most players in front of the screen.</summary>
    public const int MAX_PLAYERS = 8;

    /// <summary>Seconds between the end of a round and the phones' end screen.</summary>
    public const float END_SCREEN_DELAY = 5f;

    /// <summary>The mixer's exposed level the hub's events drive, in decibels.</summary>
    public const string MASTER_VOLUME = "master volume";

    /// <summary>Size in pixels of the profile pictures asked of the hub.</summary>
    public const int PICTURE_SIZE = 320;

    // What each player's phone was last told about the master, so a phone hears only of a change.
    private readonly Dictionary<int, (string Nickname, bool IsMaster)> _masterShown = new();

    private ControllerHub? _hub;
    private bool _hubSubscribed;
    private Delay? _endScreenDelay;
    private readonly List<(int DeviceId, bool Connected)> _pendingDevices = new();

    public override void VAwake()
    {
        base.VAwake();
        CountryCode ??= "world";
        _registeredPlayers ??= new List<Player>();
        _availableColors ??= Colors.GetList();
        foreach (var player in _registeredPlayers) ListenPlayer(player);
        _hub = Object.GetComponent<ControllerHub>() is { Enabled: true } own ? own : Scene.FindFirst<ControllerHub>();
        if (_hub is { Enabled: true })
        {
            _hub.MessageReceived += OnMessage;
            _hub.DeviceConnected += OnConnect;
            _hub.DeviceDisconnected += OnDisconnect;
            _hub.AdShown += OnAdShow;
            _hub.AdCompleted += OnAdComplete;
            _hub.Ready += OnHubReady;
            _hub.GameEnded += OnHubGameEnd;
            _hub.Paused += OnHubPause;
            _hub.Resumed += OnHubResume;
            _hub.DeviceAwayChanged += OnAwayChanged;
            _hub.NicknameChanged += OnNicknameChanged;
            _hubSubscribed = true;
        }
    }

    public override void VStart()
    {
        base.VStart();
        if (_hubSubscribed && _hub!.IsPluginReady && FindStartMenu() is { IsEnabled: true } menu)
            OnModeChanged(menu.SelectedMode);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _refusedRequests.Flush();
        if (_hub != null && _hubSubscribed)
        {
            _hub.MessageReceived -= OnMessage;
            _hub.DeviceConnected -= OnConnect;
            _hub.DeviceDisconnected -= OnDisconnect;
            _hub.AdShown -= OnAdShow;
            _hub.AdCompleted -= OnAdComplete;
            _hub.Ready -= OnHubReady;
            _hub.GameEnded -= OnHubGameEnd;
            _hub.Paused -= OnHubPause;
            _hub.Resumed -= OnHubResume;
            _hub.DeviceAwayChanged -= OnAwayChanged;
            _hub.NicknameChanged -= OnNicknameChanged;
            _hubSubscribed = false;
        }
        if (_registeredPlayers != null)
            foreach (var player in _registeredPlayers) player.PropertyChanged -= OnPlayerPropertyChangedHandler;
        if (_endScreenDelay != null) TimerUtil.instance?.SilentRemoveDelay(_endScreenDelay);
        _endScreenDelay = null;
    }

    protected override void OnModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        base.OnModelReadyHandler(sender, e);
        if (_model!.CurrentGame == null) Broadcast(Message(PhoneProtocol.Types.MENU));
        // Phones that came or went while the scene was loading are taken in now, in the order they did it.
        var pending = _pendingDevices.ToArray();
        _pendingDevices.Clear();
        foreach (var (deviceId, connected) in pending)
        {
            if (connected) OnConnect(deviceId);
            else OnDisconnect(deviceId);
        }
    }

}
