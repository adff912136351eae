/*
 * Connects two current screens to an older node, lets one leave, and checks that the other hears
 * of it and stays connected.
 */
namespace RoomsTests;

/// <summary>Screens of this build on a node of the older protocol, as during an update of the service.</summary>
public sealed class OlderNodeTests(OlderNodeFixture fixture) : IClassFixture<OlderNodeFixture>
{
    [Fact]
    public void A_screen_of_this_build_connects_with_the_older_protocol_and_hears_a_leave_without_when_the_link_went()
    {
        // A fresh application id keeps the random join to the room made here.
        string app = "app-" + Guid.NewGuid().ToString("N");
        using var master = TestScreen.Connected(fixture.Server.LocalUri, app);
        master.Create();
        using var other = TestScreen.Connected(fixture.Server.LocalUri, app);
        Assert.True(other.JoinRandom());
        Pump.Require(() => master.Client.PlayerCount == 2, "the master to see the second player");
        other.Client.LeaveRoom();
        Pump.Require(() => master.LeftPlayers.Count == 1, "the leave");
        // The older protocol carries no link moment, so it must surface as null and not as zero.
        Assert.Null(master.LeftPlayers[0].LinkLostAt);
        Assert.DoesNotContain(master.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal));
    }
}
