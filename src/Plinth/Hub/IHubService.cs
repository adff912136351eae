using System.Text.Json.Nodes;

namespace Plinth.Hubs;

/// <summary>
/// The controller hub as the engine sees it: the phones that joined the screen, their messages, the shared clock and the
/// high-score store. One instance serves the whole run (it survives scene reloads); the game reaches it through
/// <see cref="ControllerHub"/>.
/// Thread rules: every member may be called from any thread. Events are raised on hub threads (network, storage); the
/// game never subscribes here directly, it subscribes to <see cref="ControllerHub"/>, which brings every event to the main
/// thread through <see cref="App.Post"/>. Its events (<see cref="IHubEvents"/>) are raised on hub threads.
/// </summary>
public interface IHubService : IHubEvents
{
    /// <summary>True once the hub is up and phones can join; sending before that fails with <see cref="HubNotReadyException"/>.</summary>
    bool IsPluginReady { get; }

    /// <summary>True while the master phone has play paused.</summary>
    bool IsPaused => false;

    /// <summary>Whether the master phone may pause play now; while it may not, its pause control is greyed out.</summary>
    bool IsPauseAllowed => true;

    /// <summary>
    /// Lets the master phone pause play, or not (a paused game resumes, <see cref="IHubEvents.Resumed"/> following); the phones' pause
    /// control follows.
    /// </summary>
    void SetPauseAllowed(bool allowed) { }

    /// <summary>The short code phones need to join (also part of <see cref="JoinAddress"/>).</summary>
    string JoinCode { get; }

    /// <summary>The full address a phone opens to join, code included ("http://192.168.1.20:7777/?code=K7QP").</summary>
    string JoinAddress { get; }

    /// <summary>
    /// The QR code of <see cref="JoinAddress"/> as modules, indexed [row, column] from the top left; true is a dark
    /// module. The quiet zone is included.
    /// </summary>
    bool[,] JoinQrModules { get; }

    /// <summary>Sends <paramref name="payload"/> (one JSON object as text) to one phone. A phone that is not connected is skipped silently.</summary>
    /// <exception cref="HubNotReadyException">The hub is not up yet.</exception>
    void SendMessage(int deviceId, string payload);

    /// <summary>Sends <paramref name="payload"/> (one JSON object as text) to every connected phone.</summary>
    /// <exception cref="HubNotReadyException">The hub is not up yet.</exception>
    void Broadcast(string payload);

    /// <summary>The nickname the player chose on the phone, or null for an unknown device.</summary>
    string? GetNickname(int deviceId);

    /// <summary>Address of the device's profile picture at <paramref name="sizePixels"/> (square), or null for an unknown device.</summary>
    string? GetProfilePicture(int deviceId, int sizePixels);

    /// <summary>
    /// The device id of the master phone: the longest-seated phone (away ones included) that the game did not refuse; 0
    /// when there is none.
    /// </summary>
    int GetMasterControllerDeviceId();

    /// <summary>
    /// The device ids of the connected phones, in the order they took their seats (a refused phone that the game took in
    /// later counts from then).
    /// </summary>
    IReadOnlyList<int> GetControllerDeviceIds();

    /// <summary>
    /// True while the device's connection has dropped but its seat waits for it to come back (the hub's grace period);
    /// the game has not been told it left. False for a connected or unknown device.
    /// </summary>
    bool IsDeviceAway(int deviceId) => false;

    /// <summary>
    /// The game did not take the device in (it was full): the phone stays connected but never becomes the master until it
    /// connects afresh, and it leaves at once when its connection drops.
    /// </summary>
    void RefuseDevice(int deviceId) { }

    /// <summary>
    /// The game took in a device it had refused (a watching phone took a seat that freed): it counts as seated again,
    /// may become the master, and keeps its seat through the grace period when its connection drops.
    /// </summary>
    void AcceptDevice(int deviceId) { }

    /// <summary>The persistent user id a device joined with (kept on the phone across visits), or null for an unknown device.</summary>
    string? GetUid(int deviceId);

    /// <summary>The hub's server clock in milliseconds: monotonic, the clock phones stamp their "serverTime" with.</summary>
    long GetServerTime();

    /// <summary>Asks for an advertisement. This hub shows none: <see cref="IHubEvents.AdCompleted"/> follows with false.</summary>
    void ShowAd();

    /// <summary>
    /// Stores a high score; <see cref="IHubEvents.HighScoreStored"/> follows with the stored record.
    /// </summary>
    /// <param name="levelName">Board the score belongs to ("Team", "Single player").</param>
    /// <param name="levelVersion">Version of the board's rules ("1.2").</param>
    /// <param name="score">The score; higher is better.</param>
    /// <param name="uids">Persistent user ids of the players who made it.</param>
    /// <param name="data">Free data kept with the record.</param>
    /// <param name="scoreString">The score as shown to players ("12.5 meters").</param>
    void StoreHighScore(string levelName, string levelVersion, float score, IReadOnlyList<string> uids, JsonObject data, string scoreString);

    /// <summary>
    /// Asks for the high scores of one board; <see cref="IHubEvents.HighScoresReceived"/> follows with a JSON array of records, best first.
    /// </summary>
    /// <param name="levelName">Board name.</param>
    /// <param name="levelVersion">Board version.</param>
    /// <param name="uids">Players whose own records are wanted besides the top ones; empty for none.</param>
    /// <param name="ranks">Rank kinds to report; empty means "world", the only kind this hub keeps.</param>
    /// <param name="total">Most records in the answer; −1 for no limit.</param>
    /// <param name="top">How many of the best records to include; −1 for all.</param>
    void RequestHighScores(string levelName, string levelVersion, IReadOnlyList<string> uids, IReadOnlyList<string> ranks, int total, int top);
}
