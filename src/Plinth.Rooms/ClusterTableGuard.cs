using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Plinth.Rooms.Server;

/// <summary>
/// Keeps a clustered node in the cluster's membership table (Redis). A Redis that restarts empty forgets every node, and
/// the silos do not write themselves in again: this node does it itself, so cross-node matches form again. A Redis out
/// of reach is said once a minute, not with every retry of the silo's own.
/// </summary>
internal sealed class ClusterTableGuard(IMembershipTable table, ILocalSiloDetails silo, RoomServerOptions options, ILogger<ClusterTableGuard> log)
    : BackgroundService
{
    /// <summary>Time between two looks at the table.</summary>
    public static readonly TimeSpan PERIOD = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan s_firstPeriod = TimeSpan.FromSeconds(1);

    /// <summary>Time between two reports of a table out of reach.</summary>
    public static readonly TimeSpan REPORT_PERIOD = TimeSpan.FromMinutes(1);

    private static readonly TimeSpan s_callLimit = TimeSpan.FromSeconds(5);

    private MembershipEntry? _mine;
    private List<MembershipEntry> _alive = [];
    private readonly DateTime _started = DateTime.UtcNow;
    private DateTime? _lostSince;
    private DateTime _lastReport;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            // Every second until this node's own entry is known (the silo writes it as it starts), then every few.
            await Task.Delay(_mine is null ? s_firstPeriod : PERIOD, stoppingToken);
            try
            {
                await LookAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException || !stoppingToken.IsCancellationRequested)
            {
                Unreachable(e);
            }
        }
    }

    private async Task LookAsync(CancellationToken cancel)
    {
        MembershipTableData data;
        try
        {
            data = await table.ReadAllAsync(cancel).WaitAsync(s_callLimit, cancel);
        }
        catch (Exception e) when (IsEmptied(e))
        {
            Reached();
            await RegisterAgainAsync(cancel);
            return;
        }
        Reached();
        var entries = data.Members.Select(m => m.Item1).ToList();
        var mine = entries.FirstOrDefault(m => m.SiloAddress.Equals(silo.SiloAddress));
        if (mine is null)
        {
            await RegisterAgainAsync(cancel);
            return;
        }
        if (mine.Status != SiloStatus.Active) return;
        _mine = mine;
        _alive = entries.Where(m => m.Status == SiloStatus.Active).ToList();
    }

    // The table lost this node (or is gone): write back the nodes it last showed alive, this one first. The first node to
    // see the loss writes the others too, so no silo reads a table that lacks a live peer and drops it.
    private async Task RegisterAgainAsync(CancellationToken cancel)
    {
        // A node that lost the table before it ever read itself there writes itself from what its silo says of itself.
        var mine = _mine ?? new MembershipEntry
        {
            SiloAddress = silo.SiloAddress,
            SiloName = silo.Name,
            HostName = silo.DnsHostName,
            ProxyPort = silo.GatewayAddress?.Endpoint.Port ?? 0,
            StartTime = _started,
        };
        await table.InitializeMembershipTableAsync(true, cancel).WaitAsync(s_callLimit, cancel);
        var data = await table.ReadAllAsync(cancel).WaitAsync(s_callLimit, cancel);
        var present = data.Members.Select(m => m.Item1.SiloAddress).ToHashSet();
        var version = data.Version;
        int written = 0;
        foreach (var last in _alive.Where(e => !e.SiloAddress.Equals(mine.SiloAddress)).Prepend(mine))
        {
            if (present.Contains(last.SiloAddress)) continue;
            var entry = new MembershipEntry
            {
                SiloAddress = last.SiloAddress,
                Status = SiloStatus.Active,
                ProxyPort = last.ProxyPort,
                HostName = last.HostName,
                SiloName = last.SiloName,
                RoleName = last.RoleName,
                UpdateZone = last.UpdateZone,
                FaultZone = last.FaultZone,
                StartTime = last.StartTime,
                IAmAliveTime = DateTime.UtcNow,
                SuspectTimes = [],
            };
            // Another node writing at the same moment moves the version on: the next look tries again.
            if (!await table.InsertRowAsync(entry, version.Next(), cancel).WaitAsync(s_callLimit, cancel)) break;
            version = version.Next();
            written++;
        }
        if (written > 0)
            log.LogWarning("The cluster table at redis://{Redis} had lost this node (Redis restarted empty?): {Count} node(s) written in again",
                options.ClusterRedis, written);
    }

    private static bool IsEmptied(Exception e) => e.GetType().Name == "RedisClusteringException";

    private void Reached()
    {
        if (_lostSince is not { } since) return;
        _lostSince = null;
        // A new loss is told at once.
        _lastReport = default;
        log.LogWarning("The cluster table at redis://{Redis} is reachable again after {Seconds:0} s", options.ClusterRedis, (DateTime.UtcNow - since).TotalSeconds);
    }

    private void Unreachable(Exception e)
    {
        var now = DateTime.UtcNow;
        _lostSince ??= now;
        if (now - _lastReport < REPORT_PERIOD) return;
        _lastReport = now;
        log.LogWarning("The cluster table at redis://{Redis} cannot be reached ({Error}); matches across nodes wait for it, and this is said again in a minute",
            options.ClusterRedis, e.GetType().Name + ": " + e.Message);
    }
}
