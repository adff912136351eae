/*
 * Checks three ways a connection can fail, each of which must reach the client as a disconnect
 * with its own cause. The limit test uses the shared one-user node, while the other two dial
 * endpoints of their own. Each test calls Connect, then pumps the main-thread queue until the
 * disconnect has been recorded.
 */
using System.Net;
using System.Net.Sockets;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>Connections the service refuses or that never come about, each reported with its own cause.</summary>
public sealed class LimitTests(LimitedServerFixture fixture) : IClassFixture<LimitedServerFixture>
{
    [Fact]
    public void A_screen_over_the_concurrent_user_limit_is_told_limit_reached_and_a_place_frees_when_one_leaves()
    {
        using var first = TestScreen.Connected(fixture.Server.LocalUri, "limit");
        using var second = new TestScreen(fixture.Server.LocalUri, "limit");
        second.Client.Connect();
        Pump.Require(() => second.Disconnected is not null, "the refusal");
        Assert.Equal(RoomDisconnectCause.LimitReached, second.Disconnected);
        Assert.Equal("limit reached", second.Client.DisconnectCause.ToText());
        // Exactly one line: the refusal is reported once, with no other callback beside it.
        Assert.Equal(["disconnected limit reached"], second.Lines);

        first.Client.Disconnect();
        Pump.Require(() => first.Disconnected is not null, "the first screen to leave");
        // The node lowers its count on its own threads, so a retry before it reaches 0 could be
        // refused again.
        Assert.True(RawScreen.Wait(() => fixture.Server.Node.Connections == 0), "the node still counts the first screen");
        second.Client.Connect();
        Pump.Require(() => second.Client.IsConnectedAndReady, "the second screen to get in");
    }

    [Fact]
    public void A_connection_not_made_in_time_is_a_disconnect_with_the_connect_timeout_cause()
    {
        // Accepts the TCP connection and never answers the handshake.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // LocalEndpoint holds the port the system picked only once the listener has started.
        silent.Start();
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            // Half a second lies well inside the pump's 5 seconds, so the client's own timeout
            // ends the wait.
            using var screen = new TestScreen(new Uri($"ws://127.0.0.1:{port}"), "limit", connectTimeoutSeconds: 0.5);
            screen.Client.Connect();
            Pump.Require(() => screen.Disconnected is not null, "the timeout");
            Assert.Equal(RoomDisconnectCause.ConnectTimeout, screen.Disconnected);
            Assert.False(screen.Client.IsConnected);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void Nothing_listening_is_a_connect_failure()
    {
        using var screen = new TestScreen(new Uri("ws://127.0.0.1:1"), "limit");
        screen.Client.Connect();
        Pump.Require(() => screen.Disconnected is not null, "the failure");
        Assert.Equal(RoomDisconnectCause.ConnectFailed, screen.Disconnected);
    }
}
