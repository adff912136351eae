/*
 * Puts the hub under wrong codes, foreign host names, sockets that never say hello, bulk picture
 * requests and phones that fall silent, and checks that the excess is refused while a genuine
 * phone still gets in. The hub counts by source address, so other machines are imitated by binding
 * the client to further loopback addresses; a call that names none uses the default one. Several
 * tests lower a limit or a deadline through the options of StartAsync, so that it is reached after
 * a few requests or within a second. Where warnings are part of the proof, LogCapture starts
 * before the hub.
 */
using Plinth.Imaging;
using System.Net;
using System.Net.WebSockets;
using Plinth;
using Plinth.Hub;

namespace HubTests;

/// <summary>What a hostile machine on the network, or a noisy evening of Wi-Fi, does to the hub, over real sockets.</summary>
public sealed class HostileTests
{
    private static readonly IPAddress s_other = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Wrong_codes_are_refused_on_a_closed_connection_and_after_ten_even_the_right_one_waits()
    {
        using var log = LogCapture.Start();
        // Not declared with await using, because the hub has to be disposed in the middle of the
        // test: that is when the summary line checked at the end is written.
        var hub = await TestHub.StartAsync();
        for (int i = 0; i < 10; i++)
        {
            // The ten tries use the codes WRNGA to WRNGJ. Each must get 403 and find its
            // connection closed.
            var (status, closed) = await TestPhone.RefusalAsync(hub.SocketUri("WRNG" + (char)('A' + i)), hub.Origin);
            Assert.Equal((403, true), (status, closed));
        }
        // The address is cooling down: its next try is not even checked.
        Assert.Equal(429, (await TestPhone.RefusalAsync(hub.SocketUri(), hub.Origin)).Status);
        // Another machine is not held up by this one.
        await using (var other = await TestPhone.ConnectFromAsync(s_other, hub.SocketUri(), hub.Origin))
            Assert.Equal(1, await other.HelloAsync("uid-other-01", "Other"));
        // No line may be written while the flood goes on. The summary then counts 11 refusals: the
        // ten wrong codes and the one unchecked try.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("Join refused", StringComparison.Ordinal));
        await hub.DisposeAsync();
        // The whole flood is one line.
        Assert.Equal(["Join refused 11 times from 1 address(es) since the last report: 10 wrong code(s), 1 not checked (too many wrong codes)."],
            log.Warnings.Where(w => w.Contains("Join refused", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Once_the_total_budget_of_wrong_codes_is_spent_only_addresses_that_joined_before_are_checked()
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync(o => o.FailedJoinsTotal = 3);
        // Known has to join before the budget is spent, since a successful join is what marks its
        // address as one that is still checked later.
        var (known, _) = await hub.JoinAsync("uid-known-01", "Known");
        await known.LeaveAsync();
        for (int i = 0; i < 3; i++) Assert.Equal(403, (await TestPhone.RefusalAsync(hub.SocketUri("WRONG"), hub.Origin, s_other)).Status);
        // Three wrong codes are far below the ten that hold back a single address, so this refusal
        // of a right code comes from the total budget.
        Assert.Equal(429, (await TestPhone.RefusalAsync(hub.SocketUri(), hub.Origin, s_other)).Status);
        await using var back = await hub.PhoneAsync();
        Assert.Equal(1, await back.HelloAsync("uid-known-01", "Known"));
    }

    [Fact]
    public async Task While_many_addresses_flood_with_wrong_codes_a_guest_with_the_right_code_joins_and_each_new_address_gets_one_check()
    {
        using var log = LogCapture.Start();
        // Three addresses with two wrong codes each make exactly 6, which spends the budget while
        // every address stays well below its own limit of ten.
        await using var hub = await TestHub.StartAsync(o => o.FailedJoinsTotal = 6);
        static System.Net.IPAddress At(int last) => System.Net.IPAddress.Parse($"127.0.5.{last}");
        for (int a = 1; a <= 3; a++)
            for (int i = 0; i < 2; i++)
                Assert.Equal(403, (await TestPhone.RefusalAsync(hub.SocketUri("WRONG"), hub.Origin, At(a))).Status);
        // The budget of the window is spent: an address that never joined has one code checked, then waits.
        Assert.Equal(403, (await TestPhone.RefusalAsync(hub.SocketUri("WRNGA"), hub.Origin, At(10))).Status);
        // The same address again: its one check was used by the 403 above, so this code is not
        // looked at.
        Assert.Equal(429, (await TestPhone.RefusalAsync(hub.SocketUri("WRNGB"), hub.Origin, At(10))).Status);
        // An address that took part in the flood has no check left either, even with the right
        // code.
        Assert.Equal(429, (await TestPhone.RefusalAsync(hub.SocketUri(), hub.Origin, At(1))).Status);

        // A guest from an address of its own, with the right code: asked why, the hub says nothing is wrong, and it joins.
        using var http = TestPhone.From(At(20));
        // Asking /join checks the code without joining. It must not use up the one check of this
        // address, or the connection that follows would be refused.
        using var ask = new HttpRequestMessage(HttpMethod.Get, $"{hub.Origin}/join?code={TestHub.CODE}");
        Assert.Equal(204, (int)(await http.SendAsync(ask, CancellationToken.None)).StatusCode);
        await using (var guest = await TestPhone.ConnectFromAsync(At(20), hub.SocketUri(), hub.Origin))
            Assert.Equal(1, await guest.HelloAsync("uid-guest-001", "Guest"));
        // Its right code cost nobody anything: a second guest's first try is checked too.
        await using (var second = await TestPhone.ConnectFromAsync(At(21), hub.SocketUri(), hub.Origin))
            Assert.Equal(2, await second.HelloAsync("uid-guest-002", "Second"));
    }

    [Fact]
    public async Task A_door_full_of_silent_sockets_makes_room_for_a_real_phone_by_cutting_the_oldest_of_the_busiest_address()
    {
        using var log = LogCapture.Start();
        // With the usual deadline at thirty seconds, a socket that is cut during this test was cut
        // because of the crowd.
        await using var hub = await TestHub.StartAsync(o => o.HelloTimeoutSeconds = 30);
        var silent = new List<ClientWebSocket>();
        try
        {
            // Every place taken, four to an address; the second half came while the door was crowded.
            for (int i = 0; i < HubServer.MAX_WAITING; i++)
                silent.Add(await TestPhone.SilentAsync(hub.SocketUri(), hub.Origin, local: IPAddress.Parse($"127.0.6.{1 + i / HubServer.MAX_WAITING_PER_ADDRESS}")));
            // This phone comes from the default address, which holds none of the waiting places,
            // and finds all of them taken.
            await using (var phone = await hub.PhoneAsync())
                Assert.Equal(1, await phone.HelloAsync("uid-real-001", "Real"));
            Assert.Contains(log.Warnings, w => w.StartsWith("A silent connection was cut to make room", StringComparison.Ordinal));
            // The oldest socket of an address holding four made the room.
            var buffer = new byte[64];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            // A close message is returned like any other result, so receiving goes on after it;
            // the next call on the ended socket throws.
            await Assert.ThrowsAnyAsync<Exception>(async () => { while (true) await silent[0].ReceiveAsync(buffer, timeout.Token); });
            // A socket that came to a crowded door has a second to say hello, not thirty.
            Assert.True(Wait.Until(() => log.Warnings.Any(w => w.StartsWith("A connection was cut: it did not say hello", StringComparison.Ordinal))),
                "the sockets that came to a crowded door were not cut quickly");
        }
        finally
        {
            // The sockets are released here even when an assertion fails.
            foreach (var s in silent) s.Dispose();
        }
    }

    /// <summary>
    /// Attribute values must be constants and the port is known only once the hub runs, hence the
    /// {port} mark. The cases are a foreign name without a port, a foreign name with the right
    /// port, and a served address with the wrong port.
    /// </summary>
    [Theory]
    [InlineData("evil.example")]
    [InlineData("evil.example:{port}")]
    [InlineData("127.0.0.1:1")]
    public async Task A_host_name_the_hub_does_not_serve_is_refused_even_with_the_code_and_a_matching_origin(string host)
    {
        await using var hub = await TestHub.StartAsync();
        host = host.Replace("{port}", hub.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        using var http = new HttpClient();
        foreach (var path in new[] { "/", $"/ws?code={TestHub.CODE}", "/identicon?=x" })
        {
            // The request goes to the hub's real address and only the Host header differs, as when
            // a foreign name resolves to this machine.
            var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{hub.Server.Port}{path}");
            request.Headers.Host = host;
            // The origin agrees with the false host, so a check that merely compares the two would
            // let the request through.
            request.Headers.Add("Origin", "http://" + host);
            // The complete WebSocket handshake is sent, so that /ws cannot be turned down for a
            // missing header instead of the host.
            request.Headers.Add("Connection", "Upgrade");
            request.Headers.Add("Upgrade", "websocket");
            request.Headers.Add("Sec-WebSocket-Version", "13");
            request.Headers.Add("Sec-WebSocket-Key", "dGhlIHNhbXBsZSBub25jZQ==");
            var response = await http.SendAsync(request);
            Assert.Equal(421, (int)response.StatusCode);
        }
        // The code in the /ws address was right, yet no device came of it.
        Assert.Empty(hub.Events);
        // The names the hub does serve still work.
        foreach (var served in new[] { "localhost", "127.0.0.1" })
        {
            var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{hub.Server.Port}/");
            request.Headers.Host = $"{served}:{hub.Server.Port}";
            Assert.Equal(200, (int)(await http.SendAsync(request)).StatusCode);
        }
    }

    [Fact]
    public async Task Sixteen_silent_sockets_hold_no_seat_and_are_cut_while_a_real_phone_joins()
    {
        using var log = LogCapture.Start();
        // The short deadline lets the cut happen within the test, and its value appears in the
        // warning awaited below.
        await using var hub = await TestHub.StartAsync(o => o.HelloTimeoutSeconds = 0.5);
        var silent = new List<ClientWebSocket>();
        int refused = 0;
        for (int i = 0; i < 16; i++)
        {
            // All sixteen share one address, so its limit is what they meet. A refused handshake
            // throws WebSocketException, which is counted.
            try { silent.Add(await TestPhone.SilentAsync(hub.SocketUri(), hub.Origin, local: s_other)); }
            catch (WebSocketException) { refused++; }
        }
        // At most a few connections of one address may wait for their hello; the rest are turned away at once.
        Assert.Equal(HubServer.MAX_WAITING_PER_ADDRESS, silent.Count);
        Assert.Equal(16 - HubServer.MAX_WAITING_PER_ADDRESS, refused);
        // The default address is not affected by the crowd on the other one. Getting id 1 shows
        // that the waiting sockets took no id.
        await using (var phone = await hub.PhoneAsync())
            Assert.Equal(1, await phone.HelloAsync("uid-real-001", "Real"));
        // The waiting ones are cut after the hello deadline, which frees their places.
        Assert.True(Wait.Until(() => log.Warnings.Any(w => w.StartsWith("A connection was cut: it did not say hello within 0.5 s", StringComparison.Ordinal))),
            "the silent sockets were never cut");
        // A place is free once a new socket from the same address is accepted. The cut may take a
        // moment, so a refusal means trying again.
        Assert.True(await Wait.UntilAsync(async () =>
        {
            try
            {
                using var again = await TestPhone.SilentAsync(hub.SocketUri(), hub.Origin, local: s_other);
                return true;
            }
            catch (WebSocketException) { return false; }
        }), "the places of the cut sockets never came free");
        foreach (var s in silent) s.Dispose();
        Assert.Contains(log.Warnings, w => w.StartsWith("A connection was refused: too many connections have not said hello yet", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Identicons_are_drawn_once_capped_in_size_and_limited_per_address()
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient();
        var first = await http.GetByteArrayAsync($"{hub.Origin}/identicon?=Ann&size=4096");
        Assert.True(Plinth.Imaging.Png.TryDecode(first, out var image));
        // A width of 4096 was asked for; the picture is decoded to see that it came back at the
        // cap.
        Assert.Equal(Identicon.MAX_SIZE, image.Width);
        Assert.Equal(320, Identicon.MAX_SIZE);
        Assert.Equal(first, await http.GetByteArrayAsync($"{hub.Origin}/identicon?=Ann&size=4096"));

        // Another machine asking for many: the excess of each second is refused, the screen's own fetches are not.
        using var other = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                // HttpClient has no setting for the local address, so the socket is made and bound
                // by hand. Port 0 lets the system choose one.
                var s = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                s.Bind(new IPEndPoint(s_other, 0));
                await s.ConnectAsync(context.DnsEndPoint, cancellation);
                // The stream owns the socket, so closing the connection closes the socket too.
                return new System.Net.Sockets.NetworkStream(s, ownsSocket: true);
            },
        });
        var statuses = new List<int>();
        for (int i = 0; i < HubServer.IDENTICONS_PER_SECOND * 2; i++)
            statuses.Add((int)(await other.GetAsync($"{hub.Origin}/identicon?=n{i}&size=64")).StatusCode);
        Assert.Contains(429, statuses);
        // The exact number depends on how the requests fall across seconds, so the range asks just
        // for at least one success and one refusal.
        Assert.InRange(statuses.Count(s => s == 200), 1, HubServer.IDENTICONS_PER_SECOND * 2 - 1);
        for (int i = 0; i < HubServer.IDENTICONS_PER_SECOND * 2; i++)
            Assert.Equal(200, (int)(await http.GetAsync($"{hub.Origin}/identicon?=m{i}&size=64")).StatusCode);
    }

    [Fact]
    public async Task A_phone_that_stops_answering_pings_is_held_away_then_leaves_and_one_back_in_time_carries_on()
    {
        // A ping goes out every 0.2 s, so silence is noticed early in the one-second grace and
        // "away" can be seen before "disconnect".
        await using var hub = await TestHub.StartAsync(o => { o.PingIntervalSeconds = 0.2; o.AwayGraceSeconds = 1; });
        var (ann, annId) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (ann)
        {
            // Given a uid, this socket does become a device, as the connect event shows, but it
            // leaves pings unanswered.
            using (var silent = await TestPhone.SilentAsync(hub.SocketUri(), hub.Origin, "uid-bob-0002"))
            {
                hub.WaitForEvent("connect 2");
                hub.WaitForEvent("away 2");
                Assert.True(hub.Server.IsDeviceAway(2));
                // Read straight after "away", while the grace still runs; the disconnect must
                // follow when it ends.
                Assert.DoesNotContain("disconnect 2", hub.Events);
                hub.WaitForEvent("disconnect 2");
            }
            // Back within the grace: the same device carries on, and the game hears nothing but "away" and "back".
            var (bob, bobId) = await hub.JoinAsync("uid-bob-0003", "Bob");
            // Disposing drops the connection without a farewell, so the device is held as away. It
            // has to join again within the second of grace.
            await bob.DisposeAsync();
            hub.WaitForEvent($"away {bobId}");
            var (again, againId) = await hub.JoinAsync("uid-bob-0003", "Bob");
            await using (again)
            {
                Assert.Equal(bobId, againId);
                hub.WaitForEvent($"back {bobId}");
                var welcome = hub.Events.Count(e => e == $"connect {bobId}");
                Assert.Equal(1, welcome);
                Assert.DoesNotContain($"disconnect {bobId}", hub.Events);
                // Ann answered her pings throughout and keeps the role.
                Assert.Equal(annId, hub.Server.GetMasterControllerDeviceId());
            }
        }
    }
}
