using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

/// <summary>
/// One loop for the whole node that looks at every connection ten times a second (<see cref="RoomConnection.Watch"/>):
/// thousands of screens share it instead of each holding a timer of its own. Every other look it also finds the rooms of
/// this node with a member whose gateway stopped touching it, and asks those rooms (only those) to drop it.
/// </summary>
internal sealed class ConnectionWatch(NodeState node, IGrainFactory grains, ILogger<ConnectionWatch> log) : BackgroundService
{
    /// <summary>Time between two looks at every connection.</summary>
    public static readonly TimeSpan PERIOD = TimeSpan.FromMilliseconds(100);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(PERIOD);
        long ticks = 0;
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            if (++ticks % 2 == 0) AskLapsedRooms();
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

    private void AskLapsedRooms()
    {
        foreach (var (roomId, line) in node.Lines)
        {
            if (!line.HasLapsed(RoomGrain.MEMBER_LEASE)) continue;
            _ = ExpireAsync(roomId);
        }
    }

    private async Task ExpireAsync(string roomId)
    {
        try
        {
            await grains.GetGrain<IRoomGrain>(roomId).ExpireMembers();
        }
        catch (Exception e)
        {
            log.LogDebug(e, "Room {Room} could not drop its lapsed members", roomId);
        }
    }
}
