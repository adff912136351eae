/*
 * Runs the game as a separate unattended process against four kinds of unusable room service and
 * checks how it ends. Each case first prepares an address; the last two also run a room server and
 * a second peer in this process. While the child process runs, the engine here keeps stepping
 * frames so that peer stays serviced. The exit code and last output line are checked after that,
 * and the finally block takes down whatever the case had opened.
 */
using System.Net;
using System.Net.Sockets;
using GameTests.Online;
using Plinth.Rooms.Server;

namespace GameTests.Executable;

/// <summary>An unattended screen whose match cannot happen ends by itself, with a failing exit code and why as its last line.</summary>
[Collection(InProcessCollection.NAME)]
public sealed class UnattendedGiveUpTests
{
    [Theory]
    [InlineData("nothing listening", "gave up: the room service could not be reached (connect failed)")]
    [InlineData("a listener that never answers", "gave up: the room service could not be reached (connect timeout)")]
    [InlineData("a service at its user limit", "gave up: the room service could not be reached (limit reached)")]
    [InlineData("a host that never makes the game", "gave up: the room's game controller never came")]
    public async Task An_unattended_online_run_that_cannot_play_ends_and_says_why(string service, string why)
    {
        using var run = GameRun.Start(1);
        using var host = new Plinth.HeadlessHost();
        host.Boot();
        // The condition is tested before the clock, so one that already holds returns true without
        // running a frame; false means the time ran out.
        bool PumpUntil(Func<bool> done, double seconds)
        {
            // The other screen's callbacks come through the engine's queue, taken in by each frame while the run goes on.
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (!done())
            {
                if (DateTime.UtcNow > deadline) return false;
                host.RunFrames(1);
                Thread.Sleep(20);
            }
            return true;
        }
        RoomServer? node = null;
        RoomPeer? peer = null;
        var silent = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            Uri address;
            switch (service)
            {
                case "nothing listening":
                    address = new Uri($"ws://127.0.0.1:{RoomsTests.NodeProcess.FreePort()}/rooms");
                    break;
                case "a listener that never answers":
                    // Connections are never accepted here: the system completes the TCP connect
                    // from the backlog, but the WebSocket handshake gets no reply, so the run
                    // meets a timeout and not a refusal.
                    silent.Start();
                    address = new Uri($"ws://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/rooms");
                    break;
                default:
                    node = await RoomServer.StartAsync(new RoomServerOptions
                    {
                        Port = 0,
                        BindAddress = IPAddress.Loopback,
                        Region = "test",
                        MaxUsers = service == "a service at its user limit" ? 1 : 0,
                        LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                    });
                    address = node.LocalUri;
                    // Another screen holds the one place, or hosts a room whose game it never makes.
                    peer = new RoomPeer(address, Vantora.GameLogic.Networking.OnlineSession.APP_ID);
                    peer.Client.Connect();
                    Assert.True(PumpUntil(() => peer.Client.IsConnectedAndReady, 10), "the other screen did not connect");
                    // With a limit of 1, being connected is enough to block the run. Only the last
                    // case passes 0, and there the peer must also open a room for two.
                    if (node.Node.MaxUsers == 0)
                    {
                        peer.Client.CreateRoom(2, publishUserId: true);
                        Assert.True(PumpUntil(() => peer.Client.InRoom, 10), "the other screen has no room");
                    }
                    break;
            }
            using var screen = ScreenProcess.Start("unattended", "--headless", "--no-hub", "--mode", "Online", "--bot", "--seed", "3", "--rooms", address.ToString());
            // Waiting must go through frames: a blocking wait would hold up the peer's callbacks
            // for as long as the run lasts.
            Assert.True(PumpUntil(() => screen.HasExited, 60), "the run did not end by itself\n" + screen.Transcript);
            Assert.True(screen.WaitForExit(5), screen.Transcript);
            Assert.NotEqual(0, screen.ExitCode);
            Assert.True(screen.Output.Count > 0 && screen.Output[^1] == why, screen.Transcript);
        }
        finally
        {
            silent.Stop();
            peer?.Dispose();
            if (node is not null) await node.DisposeAsync();
        }
    }
}
