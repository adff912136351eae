namespace Plinth.Hub;

/// <summary>One phone as the hub remembers it for the whole run: its device id stays with its persistent uid.</summary>
internal sealed class HubDevice(int id, string uid)
{
    /// <summary>Device id, a positive integer handed out in order of first arrival.</summary>
    public int Id { get; } = id;

    /// <summary>The persistent user id the phone keeps in its storage.</summary>
    public string Uid { get; } = uid;

    /// <summary>The sanitised nickname of the last hello.</summary>
    public string Nickname { get; set; } = "";

    /// <summary>The open connection, or null while the phone is away. Guarded by the hub's lock.</summary>
    public PhoneConnection? Phone { get; set; }
}
