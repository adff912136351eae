namespace Plinth.Rooms.Server;

/// <summary>What a gateway asks of a room when one of its connections joins or creates it.</summary>
[GenerateSerializer, Immutable]
public sealed class JoinRequest
{
    /// <summary>True to create the room (the id must be new), false to join an existing one.</summary>
    [Id(0)] public bool Create { get; init; }
    /// <summary>Maximum players when creating (1 or 2).</summary>
    [Id(1)] public int MaxPlayers { get; init; }
    /// <summary>Whether members see each other's user ids.</summary>
    [Id(2)] public bool PublishUserId { get; init; }
    /// <summary>The matchmaking grain's key (application id, version, region).</summary>
    [Id(3)] public string Lobby { get; init; } = "";
    /// <summary>The joining connection.</summary>
    [Id(4)] public IRoomMember? Member { get; init; }
    /// <summary>The membership token the member's deliveries carry.</summary>
    [Id(5)] public int Token { get; init; }
    /// <summary>The joiner's user id.</summary>
    [Id(6)] public string UserId { get; init; } = "";
    /// <summary>The node whose gateway holds the connection.</summary>
    [Id(7)] public string Node { get; init; } = "";
    /// <summary>The connection's number on that node.</summary>
    [Id(8)] public long Connection { get; init; }
    /// <summary>Whether the joiner's screen is told when a leaving member's link went (protocol 2 and later).</summary>
    [Id(9)] public bool StampsLinkLoss { get; init; }
}
