namespace Plinth.Rooms.Server;

/// <summary>
/// One room of online play. Every member-visible change is fanned out from here, so all members see one order.
/// Frames passed in are already validated and stamped with the sender's actor by the gateway.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Creates or joins the room.</summary>
    Task<JoinReply> Join(JoinRequest request);

    /// <summary>The member leaves (or its connection ended); its screen was last heard from at <paramref name="linkWentAt"/> (service clock, seconds).</summary>
    Task Leave(int actor, int token, double linkWentAt);

    /// <summary>The member's gateway still holds it; false when the room no longer knows it.</summary>
    Task<bool> Touch(int actor, int token);

    /// <summary>Drops the members whose gateway stopped touching them (the node's watch asks when the room's fan-out shows one).</summary>
    Task ExpireMembers();

    /// <summary>Merges the member's own properties and fans the update out to every member; false when the table would outgrow its limit.</summary>
    Task<bool> SetPlayerProperties(int actor, int token, Frame update);

    /// <summary>Merges room properties and fans the update out to every member; false when the table would outgrow its limit.</summary>
    Task<bool> SetRoomProperties(int actor, int token, Frame update);

    /// <summary>Opens or closes the room to joiners.</summary>
    Task SetOpen(int actor, int token, bool open);

    /// <summary>Fans a stamped frame out to the other members, or to every member.</summary>
    Task<bool> Relay(int actor, int token, Frame frame, bool includeSender);
}
