/*
 * Checks who may reach the hub and what it serves, from the outside: each test that needs a hub
 * starts its own with TestHub, then speaks to it as a phone (TestPhone, over the web socket) or as
 * a browser (HttpClient). A bad code or origin is refused with an HTTP status before any socket
 * opens, while a full hub accepts the socket, says so in a message and closes it. Tests that read
 * the log start LogCapture before the hub, so that start-up lines and refusals are both caught.
 */
using Plinth;
using Plinth.Hub;

namespace HubTests;

public class AccessTests
{
    [Theory]
    [InlineData("WRONG")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("K7QPXK7QPX")]
    public async Task A_socket_without_the_join_code_is_refused(string? code)
    {
        using var log = LogCapture.Start();
        var hub = await TestHub.StartAsync();
        Assert.Equal(403, await TestPhone.RefusalStatusAsync(hub.SocketUri(code), hub.Origin));
        Assert.Empty(hub.Events);
        // Disposed by hand rather than with "await using", because the line that counts the
        // refusals is looked for after the hub has shut down.
        await hub.DisposeAsync();
        Assert.Contains(log.Warnings, w => w.StartsWith("Join refused 1 times from 1 address(es)", StringComparison.Ordinal) && w.Contains("1 wrong code"));
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("[::1]", false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("[::1]", true)]
    public async Task The_page_and_the_socket_answer_on_both_stacks_with_the_same_host_and_origin_rules(string host, bool everyInterface)
    {
        // Both bind addresses are IPv4 ones, yet the IPv6 loopback host has to answer under either
        // of them.
        await using var hub = await TestHub.StartAsync(o => o.BindAddress = everyInterface ? System.Net.IPAddress.Any : System.Net.IPAddress.Loopback);
        string origin = $"http://{host}:{hub.Server.Port}";
        using var http = new HttpClient();
        Assert.Equal(200, (int)(await http.GetAsync(origin + "/")).StatusCode);
        var socket = new Uri($"ws://{host}:{hub.Server.Port}/ws?code={TestHub.CODE}");
        // The first phone to say hello on a fresh hub gets id 1. Its socket is closed again before
        // the refusals below are tried.
        await using (var phone = await TestPhone.ConnectAsync(socket, origin))
            Assert.Equal(1, await phone.HelloAsync("uid-both-0001", "Both"));
        // The page of the other stack's address is another origin.
        string other = host == "[::1]" ? $"http://127.0.0.1:{hub.Server.Port}" : $"http://[::1]:{hub.Server.Port}";
        // The socket address and code are the ones that just worked; only the origin differs, so
        // the 403 can come from nothing else.
        Assert.Equal(403, await TestPhone.RefusalStatusAsync(socket, other));
        var misnamed = new HttpRequestMessage(HttpMethod.Get, origin + "/");
        // The request still goes to the real address and only the Host header lies, so the 421
        // shows that the hub checks the name it was asked for.
        misnamed.Headers.Host = "evil.example";
        Assert.Equal(421, (int)(await http.SendAsync(misnamed)).StatusCode);
    }

    [Fact]
    public async Task The_join_code_is_accepted_in_any_letter_case()
    {
        await using var hub = await TestHub.StartAsync();
        await using var phone = await TestPhone.ConnectAsync(hub.SocketUri(TestHub.CODE.ToLowerInvariant()), hub.Origin);
        Assert.Equal(1, await phone.HelloAsync("phone-uid-1", "Ann"));
    }

    /// <summary>
    /// The origins differ from the page's by host, by port or by scheme; the text "null" is what
    /// browsers send for an opaque origin.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("https://127.0.0.1")]
    [InlineData("null")]
    [InlineData(null)]
    public async Task A_socket_from_another_origin_than_the_page_is_refused(string? origin)
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        Assert.Equal(403, await TestPhone.RefusalStatusAsync(hub.SocketUri(), origin));
        // A wrong code is answered with 403 too, so the warning is what ties this refusal to the
        // origin.
        Assert.Contains(log.Warnings, w => w.Contains("does not come from the phone page"));
    }

    [Fact]
    public async Task The_seventeenth_phone_is_told_the_hub_is_full_and_a_freed_seat_can_be_taken_again()
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        var phones = new List<TestPhone>();
        try
        {
            for (int i = 0; i < HubServer.MAX_PHONES; i++)
            {
                var phone = await hub.PhoneAsync();
                // Each phone says hello with a uid of its own (phone-uid-00, phone-uid-01 and so
                // on), so each takes a separate seat.
                await phone.HelloAsync($"phone-uid-{i:00}", $"P{i}");
                phones.Add(phone);
            }
            await using (var extra = await hub.PhoneAsync())
            {
                await extra.SendTextAsync("""{"hub":"hello","uid":"phone-uid-extra","nickname":"X"}""");
                await extra.NextAsync(m => (string?)m["hub"] == "full");
                Assert.True(await extra.ClosedByHubAsync());
            }
            Assert.Contains(log.Warnings, w => w.Contains($"{HubServer.MAX_PHONES} phones are already seated"));

            await phones[0].LeaveAsync();
            // Taken off the list so that the cleanup below does not dispose a phone that has
            // already left.
            phones.RemoveAt(0);
            // The first phone had id 1. Without this wait the newcomer could say hello before the
            // seat is free and be told the hub is full.
            hub.WaitForEvent("disconnect 1");
            var (again, id) = await hub.JoinAsync("phone-uid-new", "New");
            phones.Add(again);
            // A seat is reused but its id is not: the newcomer gets the next number, and the phone
            // turned away used none up.
            Assert.Equal(HubServer.MAX_PHONES + 1, id);
        }
        finally
        {
            foreach (var p in phones) await p.DisposeAsync();
        }
    }

    [Theory]
    [InlineData("/nothing")]
    [InlineData("/index.html")]
    [InlineData("/app.js.map")]
    [InlineData("/wwwroot/app.js")]
    [InlineData("/ws")]
    public async Task Nothing_but_the_page_its_assets_identicons_and_the_socket_is_served(string path)
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(hub.Origin) };
        var response = await http.GetAsync(path);
        // Either status passes; "/ws" is requested here with a plain GET, without the upgrade to a
        // web socket.
        Assert.True((int)response.StatusCode is 404 or 400, $"{path} answered {(int)response.StatusCode}");
    }

    [Theory]
    [InlineData("/", "text/html")]
    [InlineData("/app.js", "text/javascript")]
    [InlineData("/app.css", "text/css")]
    public async Task The_page_and_its_assets_are_served_from_the_assembly(string path, string contentType)
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(hub.Origin) };
        var response = await http.GetAsync(path);
        response.EnsureSuccessStatusCode();
        // MediaType leaves out parameters such as the charset, so only the type itself is
        // compared.
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.NotEmpty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_join_address_carries_the_code_and_is_printed_at_start_up()
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        Assert.Equal($"http://127.0.0.1:{hub.Server.Port}/?code={TestHub.CODE}", hub.Server.JoinAddress);
        Assert.Contains($"Join at {hub.Server.JoinAddress}", log.Infos);
    }

    [Fact]
    public void Drawn_join_codes_are_valid_and_vary()
    {
        var codes = Enumerable.Range(0, 50).Select(_ => JoinCode.Create()).ToArray();
        Assert.All(codes, c => Assert.True(JoinCode.IsValid(c), c));
        // Random draws may repeat, so up to nine repeats among the 50 codes are tolerated.
        Assert.True(codes.Distinct().Count() > 40);
    }
}
