using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

// The matchmaking lines of the menu: while an online game looks for an opponent, its status, the region with the
// consoles online, the time waited so far and an average waiting time drawn once per search.
public partial class ViewStart
{
    /// <summary>The region line, with the region and the number of consoles online.</summary>
    public const string REGION_PATTERN = "Connected to region: {0} | {1} console(s) online";

    /// <summary>The region of a search that has not reached the service yet.</summary>
    public const string NO_REGION = "none";

    /// <summary>The placeholder of the waiting texts' templates.</summary>
    public const string TIME_PLACEHOLDER = "{time}";

    /// <summary>The status of a search given up for good.</summary>
    public const string CANCELLED_STATUS = "Cancelled";

    /// <summary>Degrees per second the spinner turns.</summary>
    public const float SPINNER_SPEED = 100f;

    internal UiText? _networkStatus;
    internal UiText? _networkRegion;
    internal UiText? _networkWaitingTimeText;
    internal UiText? _networkAverageWaitingTimeText;
    internal Transform? _loadingSpinner;
    internal SceneObject? _separation;
    internal SceneObject? _networkPanel;
    private float _networkWaitedTime;
    private int _lastSecond = -1;
    private string _networkWaitedPattern = "";
    private string _networkAveragePattern = "";
    private INetworkedGame? _networkedGame;

    private void AwakeNetwork()
    {
        SetText(_networkStatus, "");
        SetText(_networkRegion, "");
        _networkWaitedPattern = _networkWaitingTimeText?.Text ?? "";
        _networkAveragePattern = _networkAverageWaitingTimeText?.Text ?? "";
        SetSearching(false);
        _networkPanel?.SetActive(false);
    }

    private void UpdateNetwork()
    {
        _networkWaitedTime += Time.DeltaTime;
        if (_loadingSpinner is { Object.ActiveInHierarchy: true } spinner)
            spinner.Rotate(new Vector3(0f, 0f, -Time.DeltaTime * SPINNER_SPEED));
        if (_networkWaitingTimeText is not { Object.ActiveSelf: true } waiting) return;
        // Midpoints go to the even second, as the waited time is shown elsewhere.
        var second = (int)Math.Round(_networkWaitedTime, MidpointRounding.ToEven);
        if (second == _lastSecond) return;
        _lastSecond = second;
        waiting.Text = _networkWaitedPattern.Replace(TIME_PLACEHOLDER, FormatMinutes(second), StringComparison.Ordinal);
    }

    protected override void ListenToGame(IGame game)
    {
        base.ListenToGame(game);
        if (game is not INetworkedGame networked) return;
        _networkedGame = networked;
        networked.NetworkStatusChanged += OnNetworkedGameStatusChangedHandler;
        // The carousel stands on the mode being searched for, however the search began.
        if (_config.mode != GameMode.Online) SetOnlineMode();
        _networkPanel?.SetActive(true);
        SetText(_networkStatus, networked.Status.Status);
        _loadingSpinner?.Object.SetActive(true);
    }

    protected override void UnsubscribeFromGame()
    {
        base.UnsubscribeFromGame();
        if (_networkedGame == null) return;
        _networkedGame.NetworkStatusChanged -= OnNetworkedGameStatusChangedHandler;
        _networkedGame = null;
    }

    private void OnNetworkedGameStatusChangedHandler(object? sender, NetworkStatusChangedEventArgs e)
    {
        var status = e.Status;
        SetText(_networkStatus, status.Status);
        var searching = status.Status != CANCELLED_STATUS;
        var averageShown = _networkAverageWaitingTimeText is { Object.ActiveSelf: true };
        SetSearching(searching);
        // The region line waits for the service's answer: before it there is no region and no count to tell.
        if (string.IsNullOrEmpty(status.Region) || status.Region == NO_REGION)
        {
            SetText(_networkRegion, "");
            // Nor is there a wait to count yet: only the spinner turns.
            SetSearching(false);
            _loadingSpinner?.Object.SetActive(searching);
            return;
        }
        SetText(_networkRegion, string.Format(CultureInfo.InvariantCulture, REGION_PATTERN, status.Region, status.PlayersCount));
        if (!searching || averageShown) return;
        var average = Rng.Range(47, 53);
        SetText(_networkAverageWaitingTimeText, _networkAveragePattern.Replace(TIME_PLACEHOLDER, FormatMinutes(average), StringComparison.Ordinal));
        _networkWaitedTime = 0f;
        _lastSecond = -1;
    }

    /// <summary>Whole seconds as minutes and seconds, two digits each ("01:05").</summary>
    public static string FormatMinutes(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    private void SetSearching(bool searching)
    {
        _loadingSpinner?.Object.SetActive(searching);
        _networkAverageWaitingTimeText?.Object.SetActive(searching);
        _separation?.SetActive(searching);
        _networkWaitingTimeText?.Object.SetActive(searching);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value) text.Text = value;
    }
}
