using System.Globalization;

namespace GameTests.Executable;

/// <summary>Which addresses the room service inside the app listens on: this screen's alone, or the network when asked.</summary>
public sealed class RoomsBindTests
{
    [Theory]
    [InlineData(false, "0100007F")]
    [InlineData(true, "00000000")]
    public void A_node_started_for_online_play_listens_on_loopback_and_host_rooms_on_every_interface(bool hostRooms, string boundHex)
    {
        int port = RoomsTests.NodeProcess.FreePort();
        var args = new List<string> { "--headless", "--no-hub", "--mode", "Online", "--bot", "--rooms-port", port.ToString(CultureInfo.InvariantCulture) };
        if (hostRooms) args.Add("--host-rooms");
        using var screen = ScreenProcess.Start("screen", [.. args]);
        Assert.True(screen.WaitForLine("status: Looking for an opponent.", 60), screen.Transcript);
        Assert.Equal([boundHex], ListeningAddresses(port));
        if (!hostRooms) Assert.Contains(screen.Output, l => l.StartsWith($"halvane: room service for this screen only at ws://127.0.0.1:{port}", StringComparison.Ordinal));
    }

    // The IPv4 addresses with a socket listening on the port, as the kernel lists them (hexadecimal, e.g. 0100007F for 127.0.0.1).
    private static List<string> ListeningAddresses(int port)
    {
        string portHex = port.ToString("X4", CultureInfo.InvariantCulture);
        return File.ReadLines("/proc/net/tcp").Skip(1)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f[1].EndsWith(":" + portHex, StringComparison.Ordinal) && f[3] == "0A")
            .Select(f => f[1][..^5]).Distinct().ToList();
    }
}
