namespace Vantora.GameModel;

/// <summary>What the matchmaking screen shows. Never changed: every update is a new status.</summary>
public sealed record GameOnlineStatus
{
    private readonly string _status;
    private readonly string _region;
    private readonly int _playersCount;
    private readonly bool _isCancellable;

    /// <summary>A status with its sentence, region, players count and whether the search may be left.</summary>
    public GameOnlineStatus(string status, string region, int playersCount, bool isCancellable)
    {
        _status = status;
        _region = region;
        _playersCount = playersCount;
        _isCancellable = isCancellable;
    }

    /// <summary>The sentence shown to the players; may be empty.</summary>
    public string Status => _status;

    /// <summary>The room service region; may be empty.</summary>
    public string Region => _region;

    /// <summary>Players connected to the room service when this screen connected.</summary>
    public int PlayersCount => _playersCount;

    /// <summary>Whether the players may still abort the search.</summary>
    public bool IsCancellable => _isCancellable;
}
