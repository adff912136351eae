using System.Net;
using Plinth.Rooms.Server;

namespace GameTests.Online;

/// <summary>One room-service node on a free loopback port, shared by a test class (its silo takes a few seconds to start).</summary>
public class RoomServiceFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;

    protected virtual int MaxUsers => 0;

    public async ValueTask InitializeAsync()
    {
        var options = new RoomServerOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            Region = "test",
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        if (MaxUsers > 0) options.MaxUsers = MaxUsers;
        Server = await RoomServer.StartAsync(options);
    }

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>A node that takes one screen at a time.</summary>
public sealed class FullRoomServiceFixture : RoomServiceFixture
{
    protected override int MaxUsers => 1;
}
