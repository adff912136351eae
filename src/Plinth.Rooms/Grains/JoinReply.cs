namespace Plinth.Rooms.Server;

/// <summary>A room's answer to a join: the actor number and the snapshot frame, or a refusal code and message.</summary>
[GenerateSerializer, Immutable]
public sealed class JoinReply
{
    /// <summary>Whether the connection is now a member.</summary>
    [Id(0)] public bool Ok { get; init; }
    /// <summary>The refusal code (<see cref="RoomErrorCodes"/>) when not ok.</summary>
    [Id(1)] public int Code { get; init; }
    /// <summary>The refusal message when not ok.</summary>
    [Id(2)] public string Message { get; init; } = "";
    /// <summary>The actor number given to the joiner.</summary>
    [Id(3)] public int Actor { get; init; }
    /// <summary>The encoded <c>Joined</c> frame (delivery sequence 0).</summary>
    [Id(4)] public Frame? Snapshot { get; init; }
}
