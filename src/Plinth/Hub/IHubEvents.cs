using System.Text.Json.Nodes;

namespace Plinth.Hubs;

/// <summary>
/// What the controller hub tells: phones joining, leaving and sending requests, its readiness, pause and advertisements,
/// and the answers of the high-score store. The hub itself (<see cref="IHubService"/>) raises them on its own threads
/// (network, storage); <see cref="ControllerHub"/> raises the same events on the main thread, at the start of a frame,
/// and the game subscribes there.
/// </summary>
public interface IHubEvents
{
    /// <summary>A phone sent a request: its device id and the request, already read and checked by the hub.</summary>
    event Action<int, ControllerMessage>? MessageReceived;

    /// <summary>A phone joined (or came back); its device id.</summary>
    event Action<int>? DeviceConnected;

    /// <summary>A phone left; its device id.</summary>
    event Action<int>? DeviceDisconnected;

    /// <summary>
    /// A seated phone's connection dropped (true: the hub holds its seat, the game has not been told it left) or it came
    /// back in time (false: it carries on as before). Its device id and the new state.
    /// </summary>
    event Action<int, bool>? DeviceAwayChanged { add { } remove { } }

    /// <summary>A phone chose a new nickname (read it with <see cref="IHubService.GetNickname"/>); its device id.</summary>
    event Action<int>? NicknameChanged { add { } remove { } }

    /// <summary>The hub is up; the join code.</summary>
    event Action<string>? Ready;

    /// <summary>The hub is ending the game (it is shutting down).</summary>
    event Action? GameEnded;

    /// <summary>The master phone paused play.</summary>
    event Action? Paused;

    /// <summary>The master phone resumed play.</summary>
    event Action? Resumed;

    /// <summary>An advertisement started.</summary>
    event Action? AdShown;

    /// <summary>An advertisement ended; whether one was actually shown.</summary>
    event Action<bool>? AdCompleted;

    /// <summary>A high score was stored; the stored record (same shape as the records of <see cref="HighScoresReceived"/>).</summary>
    event Action<JsonObject>? HighScoreStored;

    /// <summary>The answer to <see cref="IHubService.RequestHighScores"/>: a JSON array of records, best first.</summary>
    event Action<JsonArray>? HighScoresReceived;
}
