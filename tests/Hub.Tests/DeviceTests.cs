/*
 * Checks how phones gain, keep and lose their id, their place in the order and the master role,
 * and how game messages, pauses and pings pass between phone and hub. Each test starts a TestHub
 * of its own and joins phones one after another, so ids count up from 1 in the order of the calls.
 * Results are read from two sides: what the server object reports and what a phone receives. The
 * effects of a phone's action arrive later, so a test waits for an event or message before it
 * reads the state that depends on it.
 */
namespace HubTests;

public class DeviceTests
{
    [Fact]
    public async Task Two_phones_join_in_order_with_their_nicknames_and_the_first_is_master()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, annId) = await hub.JoinAsync("uid-ann-0001", "  Ann ");
        var (bob, bobId) = await hub.JoinAsync("uid-bob-0002", "Bob");
        // A deconstructed tuple cannot be declared with await using, so the phones are handed over
        // here. Bob is disposed first, then Ann, and the hub last.
        await using (ann)
        await using (bob)
        {
            Assert.Equal((1, 2), (annId, bobId));
            // Ann sent her name as "  Ann " with spaces around it; the stored nickname is trimmed.
            Assert.Equal("Ann", hub.Server.GetNickname(1));
            Assert.Equal("Bob", hub.Server.GetNickname(2));
            Assert.Equal("uid-bob-0002", hub.Server.GetUid(2));
            Assert.Equal(1, hub.Server.GetMasterControllerDeviceId());
            Assert.Equal([1, 2], hub.Server.GetControllerDeviceIds());
            // This filter already asks for isMaster, so the check is that such a message arrives.
            // Bob's filter below leaves the value open and the assertion decides it.
            Assert.True((bool)(await ann.NextAsync(m => (string?)m["hub"] == "state" && (bool)m["isMaster"]!))["isMaster"]!);
            Assert.False((bool)(await bob.NextAsync(m => (string?)m["hub"] == "state"))["isMaster"]!);
            Assert.Equal(["connect 1", "connect 2"], hub.Events);
            // Only the end is compared, because the start of the address depends on the running
            // hub. The trimmed name is the one used.
            Assert.EndsWith("/identicon?=Ann&size=320", hub.Server.GetProfilePicture(1, 320));
        }
    }

    [Fact]
    public async Task When_the_master_leaves_the_next_phone_present_becomes_master_and_is_told()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        var (bob, _) = await hub.JoinAsync("uid-bob-0002", "Bob");
        await using (bob)
        {
            // Ann leaves inside the test, so she is not handed to await using as Bob is.
            await ann.LeaveAsync();
            hub.WaitForEvent("disconnect 1");
            Assert.Equal(2, hub.Server.GetMasterControllerDeviceId());
            // Bob was told that he is not master when he joined, so the filter passes over such
            // messages until one gives him the role.
            await bob.NextAsync(m => (string?)m["hub"] == "state" && (bool)m["isMaster"]!);
            Assert.Equal([2], hub.Server.GetControllerDeviceIds());
        }
    }

    [Fact]
    public async Task A_watcher_who_takes_a_freed_seat_joins_the_end_of_the_order_and_the_leader_keeps_the_role()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        var (wes, wesId) = await hub.JoinAsync("uid-wes-0002", "Wes");
        // Refusing Wes takes him out of the order but leaves him connected, so when Ann goes the
        // role passes over him to Bob.
        hub.Server.RefuseDevice(wesId);
        var (bob, bobId) = await hub.JoinAsync("uid-bob-0003", "Bob");
        await using (wes)
        await using (bob)
        {
            await ann.LeaveAsync();
            hub.WaitForEvent("disconnect 1");
            Assert.Equal(bobId, hub.Server.GetMasterControllerDeviceId());
            await bob.NextAsync(m => (string?)m["hub"] == "state" && (bool)m["isMaster"]!);

            // Wes connected before Bob, but is seated only now: Bob has been seated longest.
            hub.Server.AcceptDevice(wesId);
            Assert.Equal(bobId, hub.Server.GetMasterControllerDeviceId());
            // Wes has the lower id, so sorting by id or by time of connection would give the
            // reverse of this list.
            Assert.Equal([bobId, wesId], hub.Server.GetControllerDeviceIds());
        }
    }

    [Fact]
    public async Task A_phone_that_comes_back_with_its_uid_gets_its_old_id_and_a_new_uid_gets_a_new_one()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        var (bob, _) = await hub.JoinAsync("uid-bob-0002", "Bob");
        await ann.LeaveAsync();
        // Ann's departure must be complete before Cleo joins: id 1 then belongs to nobody present,
        // and Cleo still gets 3 because it stays tied to Ann's uid.
        hub.WaitForEvent("disconnect 1");

        var (cleo, cleoId) = await hub.JoinAsync("uid-cleo-003", "Cleo");
        var (annAgain, annAgainId) = await hub.JoinAsync("uid-ann-0001", "Annie");
        await using (bob)
        await using (cleo)
        await using (annAgain)
        {
            Assert.Equal(3, cleoId);
            Assert.Equal(1, annAgainId);
            Assert.Equal("Annie", hub.Server.GetNickname(1));
            // Ann has her old id but not her old place. She is seated last, which is why 2 and not
            // 1 is master.
            Assert.Equal([2, 3, 1], hub.Server.GetControllerDeviceIds());
            Assert.Equal(2, hub.Server.GetMasterControllerDeviceId());
        }
    }

    [Fact]
    public async Task A_second_connection_with_the_same_uid_replaces_the_first_and_carries_on_in_its_seat()
    {
        await using var hub = await TestHub.StartAsync();
        var (first, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        // The first connection is still open here, so this is a takeover and not a return after
        // leaving.
        var (second, againId) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (first)
        await using (second)
        {
            Assert.Equal(id, againId);
            await first.NextAsync(m => (string?)m["hub"] == "replaced");
            Assert.True(await first.ClosedByHubAsync());
            // One connect and no disconnect: the game does not notice the change of socket.
            Assert.Equal(["connect 1"], hub.Events);

            // The old socket closing later must not take the device away from the new one.
            Assert.Equal([1], hub.Server.GetControllerDeviceIds());
            // A request that arrives under id 1 shows that the new socket now speaks for the
            // device.
            await second.RequestAsync("act", 5);
            hub.WaitForMessage(1, "act");
        }
    }

    [Fact]
    public async Task Game_messages_reach_one_phone_or_every_phone_unchanged()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, annId) = await hub.JoinAsync("uid-ann-0001", "Ann");
        var (bob, bobId) = await hub.JoinAsync("uid-bob-0002", "Bob");
        await using (ann)
        await using (bob)
        {
            hub.Server.SendMessage(bobId, """{"type":"game","number":2,"action":"drop"}""");
            hub.Server.Broadcast("""{"type":"menu"}""");
            // No device has id 99. The call must return without throwing.
            hub.Server.SendMessage(99, """{"type":"team"}""");
            var game = await bob.NextAsync(m => (string?)m["type"] == "game");
            Assert.Equal(2, (int)game["number"]!);
            await bob.NextAsync(m => (string?)m["type"] == "menu");
            await ann.NextAsync(m => (string?)m["type"] == "menu");

            await ann.RequestAsync("config_pls", 1234);
            var received = hub.WaitForMessage(annId, "config_pls");
            // The number given to RequestAsync comes out as serverTime, unchanged.
            Assert.Equal(1234L, received.serverTime);
        }
    }

    [Fact]
    public async Task Only_the_master_can_pause_and_resume()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        var (bob, _) = await hub.JoinAsync("uid-bob-0002", "Bob");
        await using (ann)
        await using (bob)
        {
            await bob.SendTextAsync("""{"hub":"pause"}""");
            await ann.SendTextAsync("""{"hub":"pause"}""");
            hub.WaitForEvent("pause");
            // Bob may not pause, but he is told about the pause like the master.
            await bob.NextAsync(m => (string?)m["hub"] == "state" && (bool)m["paused"]!);
            // The game is paused already, so this must raise no second event. Both messages use
            // Ann's socket, so once the resume is seen this one has been handled too, and the list
            // below holds a single pause.
            await ann.SendTextAsync("""{"hub":"pause"}""");
            await ann.SendTextAsync("""{"hub":"resume"}""");
            hub.WaitForEvent("resume");
            Assert.Equal(["connect 1", "connect 2", "pause", "resume"], hub.Events);
            Assert.False(hub.Server.IsPaused);
        }
    }

    [Fact]
    public async Task While_the_game_cannot_be_paused_the_phones_are_told_and_a_pause_is_refused_and_one_under_way_ends()
    {
        await using var hub = await TestHub.StartAsync();
        var (ann, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (ann)
        {
            await ann.SendTextAsync("""{"hub":"pause"}""");
            hub.WaitForEvent("pause");
            // Withdrawing permission during a pause ends it: the resume below comes without any
            // phone asking for it.
            hub.Server.SetPauseAllowed(false);
            hub.WaitForEvent("resume");
            // With ?. a state message that lacks "pausable" fails to match instead of throwing.
            await ann.NextAsync(m => (string?)m["hub"] == "state" && m["pausable"]?.GetValue<bool>() == false && !(bool)m["paused"]!);
            await ann.SendTextAsync("""{"hub":"pause"}""");
            // The phone's messages are taken in order: once its ping is answered, its pause was refused.
            await ann.SendTextAsync("""{"hub":"ping","id":1,"t":1}""");
            await ann.NextAsync(m => (string?)m["hub"] == "pong");
            Assert.False(hub.Server.IsPaused);
            hub.Server.SetPauseAllowed(true);
            await ann.SendTextAsync("""{"hub":"pause"}""");
            // The list already holds the first pause, so the second is awaited by counting.
            Assert.True(Wait.Until(() => hub.Events.Count(e => e == "pause") == 2), "the pause once allowed again");
            Assert.Equal(["connect 1", "pause", "resume", "pause"], hub.Events);
        }
    }

    [Fact]
    public async Task A_ping_is_answered_with_the_server_clock()
    {
        await using var hub = await TestHub.StartAsync();
        // This phone never says hello: a ping is answered before the phone has become a device.
        await using var phone = await hub.PhoneAsync();
        long before = hub.Server.GetServerTime();
        await phone.SendTextAsync("""{"hub":"ping","id":7,"t":123.5}""");
        var pong = await phone.NextAsync(m => (string?)m["hub"] == "pong");
        long after = hub.Server.GetServerTime();
        Assert.Equal(7.0, (double)pong["id"]!);
        // The fraction shows that the phone's own time comes back as it was sent.
        Assert.Equal(123.5, (double)pong["t"]!);
        // The clock is read as a whole number but the pong as a double, so 1 is added for a
        // fraction: with after at 1000, a pong of 1000.7 passes.
        Assert.InRange((double)pong["serverTime"]!, before, after + 1);
    }
}
