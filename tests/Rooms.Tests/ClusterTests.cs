using Plinth.Rooms;

namespace RoomsTests;

/// <summary>Two nodes in separate processes that share a Redis membership table, and what losing one of them does.</summary>
public sealed class ClusterTests
{
    [RedisFact]
    public void Two_gateways_share_one_room_and_losing_its_node_disconnects_both_and_the_survivor_hosts_a_new_room()
    {
        int redisPort = NodeProcess.FreePort();
        using var redis = NodeProcess.Start(RedisFactAttribute.RedisPath!, "--port", redisPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        Assert.True(redis.WaitListening(10), "redis-server did not start: " + redis.Output);
        using var first = NodeProcess.Node(redisPort, "first");
        Assert.True(first.WaitListening(), "the first node did not start: " + first.Output);
        using var second = NodeProcess.Node(redisPort, "second");
        Assert.True(second.WaitListening(), "the second node did not start: " + second.Output);

        string app = "cluster-" + Guid.NewGuid().ToString("N");
        using var master = TestScreen.Connected(first.Uri, app);
        master.Create(); // rooms live on the node their creator reached
        using var guest = TestScreen.Connected(second.Uri, app);
        Assert.True(guest.JoinRandom(), "the guest on the other gateway found no room: " + string.Join(", ", guest.Lines));
        Assert.Equal(master.Client.RoomName, guest.Client.RoomName);
        Assert.Equal("eu", guest.Client.Region);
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
        Pump.Require(() => guest.Calls.Count == 10 && master.Calls.Count == 10 && guest.Lines.Any(l => l.StartsWith("room-props")), "the exchange");
        Assert.Equal(Enumerable.Range(0, 10), guest.Calls.Select(c => c.Arguments[0].AsInt));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)i), master.Calls.Select(c => c.Arguments[0].AsFloat));
        var guestOrder = guest.Lines.Where(l => l.StartsWith("call") || l.StartsWith("event") || l.StartsWith("room-props")).ToList();
        Assert.Equal(Enumerable.Range(0, 10).SelectMany(_ => new[] { "call SpawnRemoteBlock on 1001 from 1", "event 20 from 1" }).Append("room-props TeamLeft,Members,Country"), guestOrder);

        first.Kill();
        var killed = DateTime.UtcNow;
        Pump.Require(() => master.Disconnected is not null && guest.Disconnected is not null, "both screens to see the node go", seconds: 15);
        Assert.Equal(RoomDisconnectCause.ServerLost, master.Disconnected);
        Assert.Equal(RoomDisconnectCause.ServerLost, guest.Disconnected);
        Assert.True((DateTime.UtcNow - killed).TotalSeconds < 10, "the disconnect took too long");

        // The survivor takes the next match (it may refuse while the lost node is still being declared dead).
        using var host = TestScreen.Connected(second.Uri, app);
        using var joiner = TestScreen.Connected(second.Uri, app);
        Assert.True(Pump.Until(() =>
        {
            if (!host.Client.InRoom && host.Client.IsConnectedAndReady) host.Client.CreateRoom();
            return host.Client.InRoom;
        }, 30), "no room could be created on the survivor: " + string.Join(", ", host.Lines.TakeLast(10)));
        Assert.True(Pump.Until(() => joiner.JoinRandom(), 30), "no room could be joined on the survivor: " + string.Join(", ", joiner.Lines.TakeLast(10)));
        Assert.Equal(host.Client.RoomName, joiner.Client.RoomName);
    }
}
