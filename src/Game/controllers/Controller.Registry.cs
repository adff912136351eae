using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Vantora.GameLib;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

// The registry of phones: who joined in this run, their numbers and colours, who is away, who left.
public partial class Controller
{
    /// <summary>Players who left that the registry still remembers (number, nickname); past that the one gone longest is forgotten.</summary>
    public const int MAX_DEPARTED = 256;

    private static List<Color>? _availableColors;

    private static List<Player>? _registeredPlayers;

    private static int _currentNumber;

    private static readonly List<Player> s_departed = new();

    private static readonly HashSet<int> s_away = new();

    // Every registered player by its phone's device id, and back. The model keys its players by a text id: a phone's
    // device id is written as that text once, when the phone first becomes a player (AddPlayer); everywhere else the
    // screen speaks of a phone by its device id, an int, as the hub does.
    private static readonly Dictionary<int, Player> s_byDevice = new();
    private static readonly Dictionary<Player, int> s_deviceOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every player made for a phone in this run, connected or not, in order of arrival.</summary>
    public static IReadOnlyList<Player> RegisteredPlayers => (IReadOnlyList<Player>?)_registeredPlayers ?? Array.Empty<Player>();

    /// <summary>The last player number handed out (0 before the first phone joined).</summary>
    public static int CurrentNumber => _currentNumber;

    /// <summary>
    /// True while <paramref name="player"/>'s phone has dropped and the hub holds its seat for its return: the player
    /// is still in the game (seat, colour, turn), and a card may show it dimmed. Follow <see cref="PlayerAwayChanged"/>.
    /// </summary>
    public static bool IsAway(Player player) => TryDeviceId(player, out int deviceId) && s_away.Contains(deviceId);

    /// <summary>A player's phone dropped (<see cref="PlayerAwayEventArgs.IsAway"/> true) or came back in time (false). Main thread.</summary>
    public event EventHandler<PlayerAwayEventArgs>? PlayerAwayChanged;

    /// <summary>Forgets every phone of the run (a fresh start for tests).</summary>
    internal static void ResetRegistry()
    {
        _availableColors = null;
        _registeredPlayers = null;
        _currentNumber = 0;
        s_departed.Clear();
        s_away.Clear();
        s_byDevice.Clear();
        s_deviceOf.Clear();
        s_watchers.Clear();
        CountryCode = null;
    }

    /// <summary>A phone joined (or came back): it becomes a player of the root model.</summary>
    public void OnConnect(int deviceId)
    {
        if (_model == null)
        {
            _pendingDevices.Add((deviceId, true));
            return;
        }
        string nickname = _hub?.GetNickname(deviceId) ?? "";
        string picture = _hub?.GetProfilePicture(deviceId, PICTURE_SIZE) ?? "";
        _currentNumber += 1;
        AddPlayer(deviceId, _currentNumber, nickname, picture);
    }

    /// <summary>Registers the phone <paramref name="deviceId"/> as a player, or refuses it when the game is full.</summary>
    public void AddPlayer(int deviceId, int number, string nickname, string picture)
    {
        if (_model == null) return;
        if (_model.Players.Count > MAX_PLAYERS - 1)
        {
            // Refused phones stay connected to read the error, but never lead the group.
            _hub?.RefuseDevice(deviceId);
            SendTo(deviceId, new System.Text.Json.Nodes.JsonObject { [FIELD_TYPE] = PhoneProtocol.Types.ERROR, [PhoneProtocol.FIELD_CODE] = PhoneProtocol.ERROR_GAME_FULL });
            Log.Warning("Too many players!", this);
            // It may stay and watch: its board follows. A page that knows boards offers to watch; an older one has
            // shown the game as full and closed.
            Watch(deviceId);
            return;
        }
        if (s_byDevice.TryGetValue(deviceId, out var player))
        {
            // A phone coming back keeps its number and nickname, and starts its round afresh.
            player.ClearEvents();
            player.Color = TakeColor();
            player.ResetRoundData();
            s_departed.Remove(player);
            if (player.Picture == null && !string.IsNullOrEmpty(picture)) DownloadPicture(player, picture);
        }
        else
        {
            if (string.IsNullOrEmpty(nickname)) nickname = string.Format(CultureInfo.InvariantCulture, "Player {0}", number);
            // The one place a device id becomes the model's text id of a player.
            player = new Player(deviceId.ToString(CultureInfo.InvariantCulture), TakeColor(), number, nickname);
            if (!string.IsNullOrEmpty(picture)) DownloadPicture(player, picture);
            _registeredPlayers!.Add(player);
            s_byDevice[deviceId] = player;
            s_deviceOf[player] = deviceId;
        }
        ListenPlayer(player);
        _model.AddPlayer(player);
        SendConfigTo(player);
        SendMaster();
        BoardChanged();
    }

    /// <summary>A phone left: its player leaves the root model but stays registered for its return.</summary>
    public void OnDisconnect(int deviceId)
    {
        if (_model == null)
        {
            _pendingDevices.Add((deviceId, false));
            return;
        }
        // Gone for good: no longer away either (its card goes with it).
        s_away.Remove(deviceId);
        _boardShown.Remove(deviceId);
        if (Unwatch(deviceId)) return;
        if (!TryGetConnectedPlayer(deviceId, out var player)) return;
        _availableColors!.Add(player.Color);
        _model.RemovePlayer(player);
        player.PropertyChanged -= OnPlayerPropertyChangedHandler;
        _masterShown.Remove(deviceId);
        Forget(player);
        SendMaster();
        // A seat is free: the watchers hear of it.
        BoardChanged();
    }

    // A player who left costs a few hundred bytes: no picture (fetched again if it returns), and only the most recent
    // departures are remembered at all.
    private void Forget(Player player)
    {
        // Its picture leaves the screen's memory too, not only the model.
        player.Picture?.Unload();
        player.Picture = null;
        s_departed.Remove(player);
        s_departed.Add(player);
        if (s_departed.Count <= MAX_DEPARTED) return;
        var oldest = s_departed[0];
        s_departed.RemoveAt(0);
        _registeredPlayers!.Remove(oldest);
        if (s_deviceOf.Remove(oldest, out int deviceId)) s_byDevice.Remove(deviceId);
        Log.Warning($"More than {MAX_DEPARTED} players have left: \"{oldest.Nickname}\" (#{oldest.Number.ToString(CultureInfo.InvariantCulture)}) is forgotten and would come back as a new player.", this);
    }

    private void OnAwayChanged(int deviceId, bool away)
    {
        bool changed = away ? s_away.Add(deviceId) : s_away.Remove(deviceId);
        if (changed && TryGetConnectedPlayer(deviceId, out var player))
            PlayerAwayChanged?.Invoke(this, new PlayerAwayEventArgs(player, away));
    }

    // A new name reaches the model (the screen's views follow it), the phone's chip, and every phone if it leads.
    private void OnNicknameChanged(int deviceId)
    {
        if (!TryGetConnectedPlayer(deviceId, out var player)) return;
        string? nickname = _hub?.GetNickname(deviceId);
        if (string.IsNullOrEmpty(nickname) || nickname == player.Nickname) return;
        player.Nickname = nickname;
        SendConfigTo(player);
        SendMaster();
    }

    /// <summary>
    /// The player of the phone <paramref name="deviceId"/> while it is in the root model; false for a phone that is not
    /// a player (unknown, watching, or gone).
    /// </summary>
    public bool TryGetConnectedPlayer(int deviceId, [NotNullWhen(true)] out Player? player) =>
        TryGetRegisteredPlayer(deviceId, out player) && _model != null && _model.Players.Contains(player);

    /// <summary>The player ever made for the phone <paramref name="deviceId"/> in this run, connected or not.</summary>
    public static bool TryGetRegisteredPlayer(int deviceId, [NotNullWhen(true)] out Player? player) => s_byDevice.TryGetValue(deviceId, out player);

    /// <summary>The device id of <paramref name="player"/>'s phone; false for a player no phone made (the development players).</summary>
    public static bool TryDeviceId(Player player, out int deviceId) => s_deviceOf.TryGetValue(player, out deviceId);

    /// <summary>True when <paramref name="player"/>'s phone is connected (the player is in the root model).</summary>
    public bool IsConnected(Player player) => _model != null && _model.Players.Contains(player);

    private void DownloadPicture(Player player, string address)
    {
        var downloader = Scene.FindFirst<CoroutineHandler>();
        downloader?.GetProfilePicture(address, texture =>
        {
            // A picture that arrives after its player left is not kept: it is fetched again on the player's return.
            if (HalvaneCtrl.Model is not { } model || !model.Players.Contains(player)) return;
            player.PictureURL = address;
            player.Picture = texture;
        });
    }

    // The last colour of the list is handed out only once it is the only one left.
    private static Color TakeColor()
    {
        var colors = _availableColors!;
        if (colors.Count == 0) return new Color(1f, 1f, 1f, 1f);
        int index = colors.Count == 1 ? 0 : Rng.Range(0, colors.Count - 1);
        var color = colors[index];
        colors.RemoveAt(index);
        return color;
    }

    private void ListenPlayer(Player player)
    {
        player.PropertyChanged -= OnPlayerPropertyChangedHandler;
        player.PropertyChanged += OnPlayerPropertyChangedHandler;
    }

    private void OnPlayerPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        if (sender is not Player player) return;
        BoardChanged();
        if (e.PropertyName is nameof(Player.IsCurrent) or nameof(Player.Malus))
            SendTo(player, ActionMessage(GetCurrentActionFor(player)));
    }
}
