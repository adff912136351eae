namespace Plinth.Rooms;

/// <summary>A raised event received from the room (the sender's own included): its one-byte code, sender and send time.</summary>
/// <param name="Code">The event code.</param>
/// <param name="Sender">The actor number of the member that raised it, as the service stamped it.</param>
/// <param name="SendTime">The sender's network time when it raised the event, in seconds.</param>
public sealed record RoomEventEventArgs(byte Code, int Sender, double SendTime);

/// <summary>A remote call received from another member, for the view <paramref name="ViewId"/>.</summary>
/// <param name="ViewId">The view the call is for.</param>
/// <param name="Method">The method name.</param>
/// <param name="Arguments">The typed arguments in order.</param>
/// <param name="Sender">The actor number of the caller, as the service stamped it.</param>
/// <param name="SendTime">The caller's network time when it called, in seconds.</param>
public sealed record RoomCallEventArgs(int ViewId, string Method, IReadOnlyList<RoomValue> Arguments, int Sender, double SendTime);

/// <summary>A state-stream update received from the owner of the view <paramref name="ViewId"/>.</summary>
/// <param name="ViewId">The view the update is for.</param>
/// <param name="Values">The values its owner wrote, in order.</param>
/// <param name="Sender">The actor number of the owner, as the service stamped it.</param>
/// <param name="SendTime">The owner's network time when it wrote the update, in seconds.</param>
public sealed record RoomStateEventArgs(int ViewId, IReadOnlyList<RoomValue> Values, int Sender, double SendTime);

/// <summary>Another member created a networked object: build the local copy with the same view id.</summary>
/// <param name="TemplateName">The template to build.</param>
/// <param name="Position">Where, in world units.</param>
/// <param name="Rotation">Its rotation.</param>
/// <param name="ViewId">The view id the copy carries.</param>
/// <param name="RoomOwned">Whether the room owns it (else the sender does).</param>
/// <param name="Sender">The actor number of the creator, as the service stamped it.</param>
/// <param name="SendTime">The creator's network time when it created the object, in seconds.</param>
public sealed record RoomInstantiateEventArgs(string TemplateName, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation,
    int ViewId, bool RoomOwned, int Sender, double SendTime);
