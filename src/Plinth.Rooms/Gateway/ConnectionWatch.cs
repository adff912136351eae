using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

/// <summary>
/// One loop for the whole node that looks at every connection ten times a second (<see cref="RoomConnection.Watch"/>):
/// thousands of screens share it instead of each holding a timer of its own.
/// </summary>
internal sealed class ConnectionWatch(NodeState node, ILogger<ConnectionWatch> log) : BackgroundService
{
    /// <summary>Time between two looks at every connection.</summary>
    public static readonly TimeSpan PERIOD = TimeSpan.FromMilliseconds(100);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(PERIOD);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            foreach (var connection in node.LocalConnections)
            {
                try
                {
                    connection.Watch();
                }
                catch (Exception e)
                {
                    log.LogError(e, "Watching a connection failed");
                }
            }
        }
    }
}
