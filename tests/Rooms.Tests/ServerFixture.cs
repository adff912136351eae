using System.Net;
using Plinth.Rooms.Server;

namespace RoomsTests;

/// <summary>One room-service node on a free loopback port, shared by a test class (a silo takes a few seconds to start).</summary>
public class ServerFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;

    protected virtual void Configure(RoomServerOptions options) { }

    public async ValueTask InitializeAsync()
    {
        var options = new RoomServerOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            Region = "test",
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        Configure(options);
        Server = await RoomServer.StartAsync(options);
    }

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>A node that accepts one user at a time.</summary>
public sealed class LimitedServerFixture : ServerFixture
{
    protected override void Configure(RoomServerOptions options) => options.MaxUsers = 1;
}

/// <summary>A node of the build before screens were told when a leaving member's link went (protocol 1).</summary>
public sealed class OlderNodeFixture : ServerFixture
{
    protected override void Configure(RoomServerOptions options) => options.NewestProtocol = 1;
}
