using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Graphics;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// Coop results: this round's height, the best height kept on this screen, and the world leaderboard of the hub's
/// high-score store. The round is stored when it ends; the answer becomes leaderboard lines (the screen's own entry
/// in yellow, repeated in the fixed lines at the bottom). Filled while hidden, shown by the Coop view.
/// </summary>
public partial class ViewResultsCoop : AbstractLocalView
{
    public const string LEVEL_NAME_TEAM = "Team";
    public const string LEVEL_NAME_SOLO = "Single player";
    public const string LEVEL_VERSION = "1.2";

    /// <summary>Most leaderboard lines built from one answer; the rest of the records are still read for our own entry.</summary>
    public const int MAX_LINES = 100;

    /// <summary>Seconds a page of the leaderboard stays when the answer holds more lines than the board shows at once.</summary>
    public const float PAGE_SECONDS = 4f;

    /// <summary>The warning when the round cannot be stored.</summary>
    public const string HUB_UNAVAILABLE = "The coop results were not fetched: the controller hub is unavailable.";

    /// <summary>Name of the flag used for any country without a picture.</summary>
    public const string WORLD_FLAG = "world";

    internal Template? _leaderboardLinePrefab;
    internal TeamDisplay[] _ownTeamDisplays = [];
    internal Sprite[] _countryFlags = [];
    internal Transform? _grid;
    internal UiText? _highscore;
    internal UiText? _leaderboardMode;
    internal UiText? _thisRoundScore;
    internal int _visibleLines = int.MaxValue;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<TeamDisplay> _lines = new();
    private int _firstShown;
    private float _pageClock;
    private ControllerHub? _hub;
    private Binding? _highscoreBinding;

    /// <summary>The leaderboard lines of the last answer, in order.</summary>
    public IReadOnlyList<TeamDisplay> Lines => _lines;

    // More lines than the board holds turn over a page at a time, back to the first page after the last.
    public override void VUpdate()
    {
        base.VUpdate();
        if (_lines.Count <= _visibleLines) return;
        _pageClock += Time.DeltaTime;
        if (_pageClock < PAGE_SECONDS) return;
        _pageClock = 0f;
        _firstShown = _firstShown + _visibleLines >= _lines.Count ? 0 : _firstShown + _visibleLines;
        for (int i = 0; i < _lines.Count; i++) _lines[i].Object.SetActive(i >= _firstShown && i < _firstShown + _visibleLines);
    }

    public override void VAwake()
    {
        base.VAwake();
        foreach (var flag in _countryFlags) _sprites[flag.Name] = flag;
        _hub = Scene.FindFirst<ControllerHub>();
        if (_hub is { } hub)
        {
            this.OnEvent<JsonObject>(h => hub.HighScoreStored += h, h => hub.HighScoreStored -= h, OnHighScoreStored);
            this.OnEvent<JsonArray>(h => hub.HighScoresReceived += h, h => hub.HighScoresReceived -= h, OnHighScoresReceived);
        }
    }

    protected override void ListenToGame(IGame game)
    {
        base.ListenToGame(game);
        _highscoreBinding?.Dispose();
        if (game is GameCoop coop)
            _highscoreBinding = this.Bind(coop, nameof(GameCoop.Highscore), static g => g.Highscore, h => SetText(_highscore, TeamDisplay.FormatHeight(h)));
    }

    // Hidden until its mode view shows it; it keeps listening to the round meanwhile.
    public override void VStart()
    {
        base.VStart();
        // The fixed lines show only once the answer holds an entry of ours.
        foreach (var own in _ownTeamDisplays) own.Object.SetActive(false);
        Disable();
    }

    protected override void OnRoundEndedHandler(object? sender, EventArgs e)
    {
        base.OnRoundEndedHandler(sender, e);
        if (sender is not RoundCoop round) return;
        SetText(_thisRoundScore, TeamDisplay.FormatHeight(round.Tower.Height));
        StoreScore(round);
    }

    /// <summary>The text stored beside the height: its shortest round-trip decimal form, then " meters".</summary>
    public static string ScoreString(float heightLevel) => heightLevel.ToString("R", CultureInfo.InvariantCulture) + " meters";

    /// <summary>The nicknames of the team as stored: each followed by one space.</summary>
    public static string TeamName(IEnumerable<Player> players)
    {
        var sb = new StringBuilder();
        foreach (var p in players) sb.Append(p.Nickname).Append(' ');
        return sb.ToString();
    }

    private void StoreScore(RoundCoop round)
    {
        try
        {
            if (_hub is not { IsPluginReady: true } hub) throw new InvalidOperationException("no hub");
            var uids = ConnectedUids(hub);
            var data = new JsonObject
            {
                ["team"] = TeamName(_model?.Players ?? (IEnumerable<Player>)round.Players),
                ["perfects"] = round.TotalPerfects,
            };
            hub.StoreHighScore(LevelName(uids.Count), LEVEL_VERSION, round.HeightLevel, uids, data, ScoreString(round.HeightLevel));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning(HUB_UNAVAILABLE, this);
        }
    }

    private static string LevelName(int controllers) => controllers > 1 ? LEVEL_NAME_TEAM : LEVEL_NAME_SOLO;

    private static List<string> ConnectedUids(ControllerHub hub)
    {
        var uids = new List<string>();
        foreach (var id in hub.GetControllerDeviceIds())
            if (hub.GetUid(id) is { Length: > 0 } uid) uids.Add(uid);
        return uids;
    }

    private void OnHighScoreStored(JsonObject record)
    {
        if (_hub is not { } hub) return;
        try
        {
            hub.RequestHighScores(LevelName(ConnectedUids(hub).Count), LEVEL_VERSION, [], [], -1, -1);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning(HUB_UNAVAILABLE, this);
        }
    }

    private void OnHighScoresReceived(JsonArray records)
    {
        var connected = _hub is { } hub ? ConnectedUids(hub) : new List<string>();
        var (pairs, solo) = ReadRecords(records, connected, out var skipped);
        if (skipped > 0) Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} high-score record(s) could not be read and were skipped.", skipped), this);
        ShowLeaderboard(pairs, solo);
    }

    /// <summary>Shows <paramref name="pairs"/> as lines (the first <see cref="MAX_LINES"/>), our own entry also in the fixed lines.</summary>
    public void ShowLeaderboard(IReadOnlyList<TeamScorePair> pairs, bool solo)
    {
        SetText(_leaderboardMode, solo ? "Single player leaderboard" : "Team leaderboard");
        foreach (var line in _lines) Scene.Destroy(line.Object);
        _lines.Clear();
        _firstShown = 0;
        _pageClock = 0f;
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            var flag = FlagOf(pair);
            if (i < MAX_LINES && _leaderboardLinePrefab != null)
            {
                var obj = Scene.Instantiate(_leaderboardLinePrefab, parent: _grid, keepWorld: false);
                if (obj.GetComponent<TeamDisplay>() is { } line)
                {
                    line.SetPair(pair, flag);
                    // The board has room for a few lines; the others wait for their page.
                    if (_lines.Count >= _visibleLines) line.Object.SetActive(false);
                    _lines.Add(line);
                }
            }
            if (pair.isYours)
                foreach (var own in _ownTeamDisplays) own.SetPair(pair, flag);
        }
    }

    private Sprite? FlagOf(TeamScorePair pair)
    {
        if (!string.IsNullOrEmpty(pair.countryCode) && _sprites.TryGetValue(pair.countryCode.ToLowerInvariant(), out var flag)) return flag;
        return _sprites.GetValueOrDefault(WORLD_FLAG);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
