using System.Net;

namespace Plinth.Hub;

/// <summary>How the controller hub server starts. Read once by <see cref="HubServer.StartAsync"/>.</summary>
public sealed class HubOptions
{
    /// <summary>The port phones join on (7777 by default); 0 picks a free port (tests).</summary>
    public int Port { get; set; } = 7777;

    /// <summary>The address to listen on: every interface by default (phones on the local network); loopback in tests.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Any;

    /// <summary>Folder of the high-score database; null uses the app's persistent data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The join code to use (4 to 8 characters of <see cref="JoinCode.ALPHABET"/>); null draws a random one.</summary>
    public string? JoinCode { get; set; }

    /// <summary>Host name or address written into the join address; null picks the machine's local network address (loopback when bound to loopback).</summary>
    public string? PublicHost { get; set; }

    /// <summary>Country code stored with this screen's high scores ("world" when unknown).</summary>
    public string CountryCode { get; set; } = "world";

    /// <summary>Country name stored with this screen's high scores (empty when unknown).</summary>
    public string CountryName { get; set; } = "";
}
