namespace Plinth.Rooms;

/// <summary>
/// A member of the current room as this screen knows it. Its properties change only on the main thread, just before the
/// callback that reports the change.
/// </summary>
public sealed class RoomPlayer
{
    private readonly Dictionary<string, RoomValue> _properties = new(StringComparer.Ordinal);

    internal RoomPlayer(int actorNumber, string userId, bool isLocal)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>The number the service gave this member in its room (1 for the creator, then counting up, never reused).</summary>
    public int ActorNumber { get; }

    /// <summary>The member's user id when the room publishes user ids, else empty.</summary>
    public string UserId { get; }

    /// <summary>Whether this member is this screen.</summary>
    public bool IsLocal { get; }

    /// <summary>Whether this member is the room's master client.</summary>
    public bool IsMasterClient { get; internal set; }

    /// <summary>
    /// When the member's link to the room went, in network time (seconds), as the room told with its leave; null while it
    /// is in the room, or when the service did not say (a node of an older protocol).
    /// </summary>
    public double? LinkLostAt { get; internal set; }

    /// <summary>The member's custom properties (bool or string values, by key).</summary>
    public IReadOnlyDictionary<string, RoomValue> CustomProperties => _properties;

    /// <summary>Whether the property <paramref name="key"/> is the bool true.</summary>
    public bool IsTrue(string key) => _properties.TryGetValue(key, out var v) && v.IsTrue;

    internal void Merge(List<KeyValuePair<string, RoomValue>> changes, List<string> changedKeys) => RoomProperties.Merge(_properties, changes, changedKeys);

    /// <inheritdoc />
    public override string ToString() => $"actor {ActorNumber}" + (IsLocal ? " (local)" : "");
}
