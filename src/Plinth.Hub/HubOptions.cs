using System.Net;

namespace Plinth.Hub;

/// <summary>How the controller hub server starts. Read once by <see cref="HubServer.StartAsync"/>.</summary>
public sealed class HubOptions
{
    /// <summary>The port phones join on (7777 by default); 0 picks a free port (tests).</summary>
    public int Port { get; set; } = 7777;

    /// <summary>
    /// The address to listen on: every interface, IPv4 and IPv6, by default (phones on the local network); a loopback
    /// address means this machine only, on both 127.0.0.1 and ::1 (tests, <c>--local</c>); any other address, that one alone.
    /// </summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Any;

    /// <summary>Folder of the high-score database; null uses the app's persistent data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The join code to use (4 to 8 characters of <see cref="JoinCode.ALPHABET"/>); null draws a random one.</summary>
    public string? JoinCode { get; set; }

    /// <summary>Host name or address written into the join address; null picks the machine's local network address (loopback when bound to loopback).</summary>
    public string? PublicHost { get; set; }

    /// <summary>Country code stored with this screen's high scores ("world" when unknown).</summary>
    public string CountryCode { get; set; } = "world";

    /// <summary>
    /// Seconds a phone whose connection dropped keeps its seat (15 by default): coming back within them (same uid) it
    /// simply carries on, and only after them does the game hear that it left.
    /// </summary>
    public double AwayGraceSeconds { get; set; } = 15;

    /// <summary>Seconds a new connection has to say hello before it is cut (3 by default).</summary>
    public double HelloTimeoutSeconds { get; set; } = 3;

    /// <summary>Seconds between the hub's keep-alive pings; a phone that leaves two of them unanswered is dropped (2 by default).</summary>
    public double PingIntervalSeconds { get; set; } = 2;

    /// <summary>Wrong join codes one network address may try in <see cref="JoinWindowSeconds"/> before it must wait (10 by default).</summary>
    public int FailedJoinsPerAddress { get; set; } = 10;

    /// <summary>Wrong join codes all addresses together may try in <see cref="JoinWindowSeconds"/> (60 by default).</summary>
    public int FailedJoinsTotal { get; set; } = 60;

    /// <summary>Length of the window the wrong join codes are counted in, and of an address's cool-down, in seconds (60 by default).</summary>
    public double JoinWindowSeconds { get; set; } = 60;

    /// <summary>Country name stored with this screen's high scores (empty when unknown).</summary>
    public string CountryName { get; set; } = "";
}
