/*
 * Runs one room-service node from the command line. Arguments are settled first, then the server
 * starts, waits for a stop signal and gets a limited time to stop. Exit code 2 means bad
 * arguments, 1 a failed start, 0 the rest.
 */
using System.Reflection;
using Plinth.Rooms.Server;

// Must come before Parse, which rejects --version as an unknown option.
if (args.Contains("--version"))
{
    string version = typeof(RoomServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
    // Drops build metadata: "1.4.0+abc" prints as "rooms 1.4.0".
    Console.WriteLine("rooms " + version.Split('+')[0]);
    return 0;
}
var options = RoomServerOptions.Parse(args, out string? error, out bool help);
if (options is null)
{
    Console.Error.WriteLine("rooms: " + error);
    Console.Error.WriteLine(RoomServerOptions.USAGE);
    return 2;
}
// Checked after parsing, so --help beside a bad option still exits with 2.
if (help)
{
    Console.WriteLine(RoomServerOptions.HELP);
    return 0;
}
RoomServer server;
try
{
    server = await RoomServer.StartAsync(options);
}
catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException or Orleans.Runtime.OrleansException)
{
    Console.Error.WriteLine($"rooms: the node could not start: {e.Message}");
    return 1;
}
Console.WriteLine($"rooms: node {server.Node.Name} serving region \"{options.Region}\" at ws://0.0.0.0:{server.Port}{RoomServer.PATH}" +
    (options.ClusterRedis is null ? "" : $" in the cluster at redis://{options.ClusterRedis}"));
await server.WaitForStopSignalAsync();
// A stop request is kept within seconds whatever the cluster's Redis does: a silo saying goodbye to a table out of reach
// would wait for minutes.
if (!await server.StopWithinAsync(TimeSpan.FromSeconds(4)))
{
    Console.Error.WriteLine("rooms: the node did not stop cleanly within 4 s (the cluster table may be out of reach); it stops now");
    // Ends the process while the stop is still pending; 0 because a stop was requested.
    Environment.Exit(0);
}
return 0;
