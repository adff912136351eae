/*
 * Each tick sends this node's count to the presence grain with key 0, shared by the cluster, and
 * stores the reply in NodeState; the grain drops nodes silent for over ten seconds, so the
 * interval must stay well below that.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

/// <summary>Tells the cluster this node's connection count every two seconds and keeps the others' total.</summary>
internal sealed class PresenceReporter(IGrainFactory grains, NodeState node, ILogger<PresenceReporter> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(2));
        var presence = grains.GetGrain<IPresenceGrain>(0);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            // A failed report keeps the previous total until a later tick succeeds; cancellation
            // passes the filter and ends the loop.
            try
            {
                node.OtherNodesConnections = await presence.Report(node.Name, node.Connections);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogDebug(e, "The player count could not be reported");
            }
        }
    }
}
