/*
 * Runs room nodes and a Redis server as separate processes and checks what clients see when a node
 * or Redis itself goes away. Each test starts Redis on a free port and then the nodes that share
 * it, connects TestScreen clients to chosen nodes, and kills or stops a process in the middle.
 * Pump.Until and Pump.Require wait for the outcome, with time limits that are part of what is
 * tested. Each group of clients uses an app name with a new GUID, which keeps its random joins
 * away from the rooms of others.
 */
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>Nodes in separate processes that share a Redis membership table, and what losing one of them does.</summary>
public sealed class ClusterTests
{
    [RedisFact]
    public void Gateways_share_rooms_and_losing_the_rooms_node_disconnects_both_and_the_survivor_hosts_a_new_room()
    {
        using var redis = StartRedis(out int redisPort);
        using var first = StartNode(redisPort, "first");
        using var second = StartNode(redisPort, "second");

        string app = "cluster-" + Guid.NewGuid().ToString("N");
        using var master = TestScreen.Connected(first.Uri, app);
        master.Create(); // rooms live on the node their creator reached
        using var guest = TestScreen.Connected(second.Uri, app);
        // The master reached the first node and the guest the second, so a successful join shows
        // that rooms are found across nodes.
        Assert.True(guest.JoinRandom(), "the guest on the other gateway found no room: " + string.Join(", ", guest.Lines));
        Assert.Equal(master.Client.RoomName, guest.Client.RoomName);
        Assert.Equal("eu", guest.Client.Region);
        // Calls are addressed to a view on the receiving side: the guest needs 1001 for the
        // master's calls, and the master needs 2001 for the guest's.
        master.AddView(2001);
        guest.AddView(1001);

        // A scripted exchange, both ways, interleaved with events and properties.
        for (int i = 0; i < 10; i++)
        {
            master.Client.CallOthers(1001, "SpawnRemoteBlock", i);
            master.Client.RaiseEvent(20);
            guest.Client.CallOthers(2001, "UpdateRemoteHeight", (float)i);
        }
        master.Client.SetRoomProperties([new("TeamLeft", "A's crew"), new("Members", "A"), new("Country", "fr")]);
        // Both directions are waited for together, and the property change was sent last, so its
        // arrival ends the exchange on the guest's side.
        Pump.Require(() => guest.Calls.Count == 10 && master.Calls.Count == 10 && guest.Lines.Any(l => l.StartsWith("room-props")), "the exchange");
        Assert.Equal(Enumerable.Range(0, 10), guest.Calls.Select(c => c.Arguments[0].AsInt));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)i), master.Calls.Select(c => c.Arguments[0].AsFloat));
        var guestOrder = guest.Lines.Where(l => l.StartsWith("call") || l.StartsWith("event") || l.StartsWith("room-props")).ToList();
        // Order must hold across kinds of message too: call and event alternate ten times, then
        // the properties follow, 21 lines in all.
        Assert.Equal(Enumerable.Range(0, 10).SelectMany(_ => new[] { "call SpawnRemoteBlock on 1001 from 1", "event 20 from 1" }).Append("room-props TeamLeft,Members,Country"), guestOrder);

        first.Kill();
        var killed = DateTime.UtcNow;
        // The wait is longer than the 10 seconds allowed below, so a slow disconnect is reported
        // as slow rather than as missing.
        Pump.Require(() => master.Disconnected is not null && guest.Disconnected is not null, "both screens to see the node go", seconds: 15);
        Assert.Equal(RoomDisconnectCause.ServerLost, master.Disconnected);
        // The guest's own gateway is still running, yet it has to lose the connection as well,
        // because its room lived on the killed node.
        Assert.Equal(RoomDisconnectCause.ServerLost, guest.Disconnected);
        Assert.True((DateTime.UtcNow - killed).TotalSeconds < 10, "the disconnect took too long");

        // The survivor takes the next match (it may refuse while the lost node is still being declared dead).
        using var next = TestScreen.Connected(second.Uri, app);
        using var joiner = TestScreen.Connected(second.Uri, app);
        Assert.True(Pump.Until(() =>
        {
            // Runs on each poll: a refused attempt leaves the client outside a room, and the next
            // poll tries again once it is ready.
            if (!next.Client.InRoom && next.Client.IsConnectedAndReady) next.Client.CreateRoom();
            return next.Client.InRoom;
        }, 30), "no room could be created on the survivor: " + string.Join(", ", next.Lines.TakeLast(10)));
        Assert.True(Pump.Until(() => joiner.JoinRandom(), 30), "no room could be joined on the survivor: " + string.Join(", ", joiner.Lines.TakeLast(10)));
        // Joining alone does not prove that the two met, so the names are compared, and the
        // message carries both histories.
        Assert.True(next.Client.RoomName == joiner.Client.RoomName, $"two rooms on the survivor: {next.Client.RoomName} ({string.Join(", ", next.Lines)}) and {joiner.Client.RoomName} ({string.Join(", ", joiner.Lines)})\nsurvivor: {second.Output}");
    }

    [RedisFact]
    public void A_lost_gateway_loses_its_members_and_every_room_on_the_survivors_plays_on()
    {
        using var redis = StartRedis(out int redisPort);
        using var first = StartNode(redisPort, "first");
        using var third = StartNode(redisPort, "third");

        // A room on the first node whose guest came through the third: losing the guest's gateway, not the room's node,
        // drops the guest once its lease runs out (within 2 s), and the host stays in the room.
        string app = "cluster-" + Guid.NewGuid().ToString("N");
        using var host = TestScreen.Connected(first.Uri, app);
        host.Create();
        using var stranded = TestScreen.Connected(third.Uri, app);
        Assert.True(stranded.JoinRandom(), "the guest on the third gateway found no room: " + string.Join(", ", stranded.Lines));

        // Rooms wholly on the first node. Some of them are registered with the third node, whatever node they live on:
        // losing it must not close them.
        string bystanderApp = "cluster-" + Guid.NewGuid().ToString("N");
        // Declared outside the try so that the finally block can dispose the pairs made so far
        // when a later step fails.
        var bystanders = new List<(TestScreen Master, TestScreen Guest)>();
        try
        {
            // The test does not choose where a room is registered, so several are made: if both
            // nodes were equally likely, none of six would fall on the third in 1 run of 64.
            for (int i = 0; i < 6; i++)
            {
                var master = TestScreen.Connected(first.Uri, bystanderApp);
                master.Create();
                var guest = TestScreen.Connected(first.Uri, bystanderApp);
                // Added before the join is checked, so a failed join still gets both screens
                // disposed.
                bystanders.Add((master, guest));
                Assert.True(guest.JoinRandom(), $"bystander {i} found no room: " + string.Join(", ", guest.Lines));
                guest.AddView(1001); // the master's view, as the guest sees it
            }

            // Two clocks are noted: the client's own time, to compare with LinkLostAt, and UTC
            // below, to measure how long the drop took.
            double killedAt = host.Client.Time;
            third.Kill();
            var lost = DateTime.UtcNow;
            // The guest joined second and is therefore player 2.
            Assert.True(Pump.Until(() => host.Lines.Contains("player-left 2"), 20),
                "the lost gateway's member was not dropped: " + string.Join(", ", host.Lines.TakeLast(5)) + "\nroom node: " + first.Output);
            // The 2-second lease plus half a second for noticing and delivery.
            Assert.InRange((DateTime.UtcNow - lost).TotalSeconds, 0, 2.5);
            // The host is told when the guest's link went (its gateway's last touch, every 0.4 s), not when the room noticed.
            Assert.InRange(host.LeftPlayers.Single().LinkLostAt ?? 0, killedAt - 1, killedAt + 0.5);
            Assert.True(host.Client.InRoom);
            Assert.Null(host.Disconnected);

            // Still being connected is not enough: each room must also carry a call from its
            // master to its guest after the loss.
            foreach (var (master, _) in bystanders) master.Client.CallOthers(1001, "UpdateRemoteHeight", 1f);
            Pump.Require(() => bystanders.All(b => b.Guest.Calls.Count == 1), "every bystander room to relay a call after the loss");
            Assert.All(bystanders, b =>
            {
                Assert.Null(b.Master.Disconnected);
                Assert.Null(b.Guest.Disconnected);
                Assert.Equal(b.Master.Client.RoomName, b.Guest.Client.RoomName);
            });
        }
        finally
        {
            foreach (var (master, guest) in bystanders)
            {
                master.Dispose();
                guest.Dispose();
            }
        }
    }

    [RedisFact]
    public void A_redis_that_restarts_empty_has_every_node_back_within_half_a_minute_and_a_node_without_it_still_stops_at_once()
    {
        // Not a using declaration, because this server has to stop in the middle of the test.
        var redis = StartRedis(out int redisPort);
        using var first = StartNode(redisPort, "first");
        using var second = StartNode(redisPort, "second");
        Assert.True(Meet(first, second, 20), "screens on two nodes did not meet before Redis went");
        Assert.True(Pump.Until(() => TableEntries(redisPort) == 2, 10), "the nodes are not in the table");

        redis.Dispose();
        Thread.Sleep(TimeSpan.FromSeconds(8));
        // The nodes only know the first port, so the new server must take the same one. It starts
        // with nothing stored, and each node has to write its entry again.
        using (var again = StartRedis(redisPort))
        {
            var back = DateTime.UtcNow;
            Assert.True(Pump.Until(() => TableEntries(redisPort) == 2, 30), $"the nodes are not in the table again ({TableEntries(redisPort)})\nfirst: " + first.Output + "\nsecond: " + second.Output);
            // The table and the meeting share one budget of 30 seconds: if the entries took 12
            // seconds to return, 18 remain here.
            Assert.True(Meet(first, second, 30 - (DateTime.UtcNow - back).TotalSeconds), "screens on two nodes did not meet again\nfirst: " + first.Output + "\nsecond: " + second.Output);
            Assert.True(Pump.Until(() => first.Output.Contains("reachable again", StringComparison.Ordinal), 10), first.Output);
        }

        // Without Redis: the node says so once, not with every retry of its silo, and a stop request is kept within 5 s.
        Thread.Sleep(TimeSpan.FromSeconds(25));
        int backAt = first.Output.LastIndexOf("reachable again", StringComparison.Ordinal);
        Assert.True(backAt >= 0, "the node never said the table was back\n" + first.Output);
        // Cut at the last recovery, so that messages from the first outage are not counted with
        // those of the second.
        string lostOutput = first.Output[backAt..];
        Assert.Equal(1, Count(lostOutput, "cannot be reached"));
        Assert.Equal(0, Count(lostOutput, "Failed to refresh membership table"));
        var asked = DateTime.UtcNow;
        // Stopping must not wait for the missing Redis, which a node would otherwise contact on
        // its way out.
        Assert.True(first.Terminate(5), "the node ignored SIGTERM without Redis");
        Assert.InRange((DateTime.UtcNow - asked).TotalSeconds, 0, 5);
    }

    // The silos written in the cluster's table (its version row aside), as redis-cli lists them.
    private static int TableEntries(int redisPort)
    {
        // The program is looked up on the PATH. With its output redirected, redis-cli prints bare
        // keys without numbering, which the test on the first letter depends on.
        var info = new System.Diagnostics.ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-p", redisPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "hkeys", "halvane-rooms/members/halvane-rooms" })
            info.ArgumentList.Add(a);
        using var cli = System.Diagnostics.Process.Start(info)!;
        // Reading to the end before waiting avoids a deadlock in which the child blocks on a full
        // pipe.
        string keys = cli.StandardOutput.ReadToEnd();
        cli.WaitForExit();
        // Silo keys start with S and the version row does not. No matching output counts as 0, so
        // polling callers simply try again.
        return keys.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(k => k.StartsWith('S'));
    }

    /// <summary>
    /// Removes each occurrence and divides the lost length by the part's length: "xabyab" without
    /// "ab" shrinks from 6 to 2, and 4 / 2 = 2. The part must not be empty.
    /// </summary>
    private static int Count(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    // A host on one node and a guest on the other end up in one room (retried while the cluster settles).
    private static bool Meet(NodeProcess hostNode, NodeProcess guestNode, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The deadline is checked between attempts only, so one begun just before it may still use
        // its own waits of 5, 6 and 6 seconds. Zero or negative seconds return false without an
        // attempt.
        while (DateTime.UtcNow < deadline)
        {
            // A new name for each attempt keeps the guest from joining a room left over from a
            // failed one.
            string app = "cluster-" + Guid.NewGuid().ToString("N");
            using var host = new TestScreen(hostNode.Uri, app);
            using var guest = new TestScreen(guestNode.Uri, app);
            host.Client.Connect();
            guest.Client.Connect();
            // Leaving the iteration disposes both screens, so the next attempt starts with new
            // connections.
            if (!Pump.Until(() => host.Client.IsConnectedAndReady && guest.Client.IsConnectedAndReady, 5)) continue;
            host.Client.CreateRoom();
            if (!Pump.Until(() => host.Client.InRoom, 6)) continue;
            guest.Client.JoinRandomRoom();
            // Both sides have to agree: the guest is in a room, the host counts two players, and
            // the room names match.
            if (Pump.Until(() => guest.Client.InRoom && host.Client.PlayerCount == 2, 6) && guest.Client.RoomName == host.Client.RoomName) return true;
            Thread.Sleep(500);
        }
        return false;
    }

    private static NodeProcess StartRedis(int port)
    {
        var redis = NodeProcess.Start(RedisFactAttribute.RedisPath!, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        if (redis.WaitListening(10)) return redis;
        // The output is taken before the process is disposed, so the exception can say why it did
        // not start.
        string output = redis.Output;
        redis.Dispose();
        throw new Xunit.Sdk.XunitException("redis-server did not start: " + output);
    }

    /// <summary>
    /// Picks a free port and returns it, since the nodes and a later restart need the same number.
    /// </summary>
    private static NodeProcess StartRedis(out int port)
    {
        port = NodeProcess.FreePort();
        return StartRedis(port);
    }

    /// <summary>
    /// Returns only once the node is listening, so callers can connect at once; otherwise the
    /// process is disposed and the test fails with its output.
    /// </summary>
    private static NodeProcess StartNode(int redisPort, string name)
    {
        var node = NodeProcess.Node(redisPort, name);
        if (node.WaitListening()) return node;
        string output = node.Output;
        node.Dispose();
        throw new Xunit.Sdk.XunitException($"the {name} node did not start: " + output);
    }
}
