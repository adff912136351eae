namespace Plinth.Hub;

/// <summary>One phone as the hub remembers it: its device id stays with its persistent uid. Guarded by the hub's lock.</summary>
internal sealed class HubDevice(int id, string uid)
{
    /// <summary>Device id, a positive integer handed out in order of first arrival.</summary>
    public int Id { get; } = id;

    /// <summary>The persistent user id the phone keeps in its storage.</summary>
    public string Uid { get; } = uid;

    /// <summary>The sanitised nickname of the last hello or rename.</summary>
    public string Nickname { get; set; } = "";

    /// <summary>The open connection, or null while the phone is away or gone.</summary>
    public PhoneConnection? Phone { get; set; }

    /// <summary>True while the device holds a seat (it said hello and has not left for good), away or not.</summary>
    public bool Seated { get; set; }

    /// <summary>True while the device is seated but its connection dropped: the seat waits for it.</summary>
    public bool IsAway => Seated && Phone is null;

    /// <summary>Counts the drops of this device, so a grace timer of an earlier drop never ends a later visit.</summary>
    public int AwayGeneration { get; set; }

    /// <summary>The game did not take this phone in (it was full): it never leads the group until it connects afresh.</summary>
    public bool Refused { get; set; }

    /// <summary>Hub clock (ms) when the device was last seated or left; the oldest departed devices are forgotten first.</summary>
    public long LastSeenMs { get; set; }
}
