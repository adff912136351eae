using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Plinth.Rooms.Server;

/// <summary>How a room-service node runs: its WebSocket port, region, user limit, and how it finds a cluster.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Default WebSocket port of the room service.</summary>
    public const int DEFAULT_PORT = 7780;

    /// <summary>WebSocket port (0 picks a free one).</summary>
    public int Port { get; set; } = DEFAULT_PORT;

    /// <summary>Address the WebSocket endpoint listens on.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Any;

    /// <summary>Region name told to screens.</summary>
    public string Region { get; set; } = "local";

    /// <summary>
    /// The newest protocol version the node serves (it serves every one back to the oldest it knows): a node run as one
    /// of an older build, to try screens against it.
    /// </summary>
    internal int NewestProtocol { get; set; } = RoomWire.PROTOCOL_VERSION;

    /// <summary>Concurrent users the service accepts (0: no limit).</summary>
    public int MaxUsers { get; set; }

    /// <summary>Redis endpoint ("host:port") of the cluster's membership table; null runs one node alone.</summary>
    public string? ClusterRedis { get; set; }

    /// <summary>Silo-to-silo port (0 picks a free one).</summary>
    public int SiloPort { get; set; }

    /// <summary>Orleans client gateway port (0: none; the service's clients are screens on the WebSocket).</summary>
    public int GatewayPort { get; set; }

    /// <summary>Address other silos reach this one at; loopback by default.</summary>
    public IPAddress? AdvertisedAddress { get; set; }

    /// <summary>Name of this node in the cluster; made up when null.</summary>
    public string? NodeName { get; set; }

    /// <summary>Lowest level of the server's own log lines written to the console.</summary>
    public MsLogLevel LogLevel { get; set; } = MsLogLevel.Information;

    /// <summary>Seconds of silence after which a screen is dropped.</summary>
    public double SilenceSeconds { get; set; } = 10;

    /// <summary>The standalone command line.</summary>
    public const string USAGE =
        "usage: dotnet run --project src/Plinth.Rooms -- [--port 7780] [--region NAME] [--max-users N]\n" +
        "                  [--cluster redis://HOST:6379] [--silo-port P] [--gateway-port P] [--advertise IP] [--node-name NAME]\n" +
        "                  [--quiet] [--help] [--version]\n" +
        "--help says what each option does.";

    /// <summary>What <c>--help</c> prints: every option and what it does.</summary>
    public const string HELP =
        "The room service of Halvane: screens that play online meet in its rooms, two to a room, and it relays their\n" +
        "match. One node serves alone; several nodes sharing a Redis form one cluster.\n" +
        "\n" +
        "usage: dotnet run --project src/Plinth.Rooms -- [options]\n" +
        "\n" +
        "  --port P              WebSocket port screens connect to (default 7780; 0 picks a free one)\n" +
        "  --region NAME         the region told to screens (default local; at most 32 characters)\n" +
        "  --max-users N         screens served at once; over it a screen is told \"limit reached\" (0: no limit)\n" +
        "  --cluster redis://HOST:6379\n" +
        "                        join the cluster whose membership table is in that Redis\n" +
        "  --silo-port P         port the nodes of a cluster talk to each other on (0 picks one)\n" +
        "  --gateway-port P      Orleans client gateway port (0: none; screens use the WebSocket)\n" +
        "  --advertise IP        the address other nodes reach this one at (nodes on several machines)\n" +
        "  --node-name NAME      this node's name in the cluster (made up when not given)\n" +
        "  --quiet               log warnings and errors only\n" +
        "  --help                this text\n" +
        "  --version             the version";

    /// <summary>Parses the standalone command line; null and a one-line reason on a mistake.</summary>
    public static RoomServerOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        var o = new RoomServerOptions();
        error = null;
        help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            bool Port(out int value) =>
                int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 65535;
            switch (args[i])
            {
                case "-h" or "--help": help = true; break;
                case "--quiet": o.LogLevel = MsLogLevel.Warning; break;
                case "--port":
                    if (!Port(out int p)) { error = "--port needs a whole number from 0 (any free port) to 65535"; return null; }
                    o.Port = p; break;
                case "--silo-port":
                    if (!Port(out int sp)) { error = "--silo-port needs a whole number from 0 to 65535"; return null; }
                    o.SiloPort = sp; break;
                case "--gateway-port":
                    if (!Port(out int gp)) { error = "--gateway-port needs a whole number from 0 to 65535"; return null; }
                    o.GatewayPort = gp; break;
                case "--region":
                    string? region = Next();
                    if (string.IsNullOrWhiteSpace(region) || region.Length > 32) { error = "--region needs a name of at most 32 characters"; return null; }
                    o.Region = region; break;
                case "--max-users":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) || max < 0)
                    { error = "--max-users needs a whole number (0: no limit)"; return null; }
                    o.MaxUsers = max; break;
                case "--cluster":
                    string? redis = ParseRedis(Next());
                    if (redis is null) { error = "--cluster needs redis://HOST:PORT"; return null; }
                    o.ClusterRedis = redis; break;
                case "--advertise":
                    if (!IPAddress.TryParse(Next(), out var ip)) { error = "--advertise needs an IP address"; return null; }
                    o.AdvertisedAddress = ip; break;
                case "--node-name":
                    string? name = Next();
                    if (string.IsNullOrWhiteSpace(name)) { error = "--node-name needs a name"; return null; }
                    o.NodeName = name; break;
                default:
                    error = $"unknown option \"{args[i]}\"";
                    return null;
            }
        }
        return o;
    }

    /// <summary>"redis://host:port" (or "host:port") as "host:port"; null when it is neither.</summary>
    public static string? ParseRedis(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        string rest = value.StartsWith("redis://", StringComparison.OrdinalIgnoreCase) ? value["redis://".Length..] : value;
        rest = rest.TrimEnd('/');
        int colon = rest.LastIndexOf(':');
        if (colon <= 0) return rest.Length > 0 && !rest.Contains('/') ? rest + ":6379" : null;
        return int.TryParse(rest[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535
            ? rest : null;
    }
}
