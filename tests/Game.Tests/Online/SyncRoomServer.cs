using System.Net;
using Plinth.Rooms.Server;

namespace GameTests.Online;

/// <summary>One room-service node on a free loopback port for the synchronisation tests (a node takes a few seconds to start).</summary>
public sealed class SyncRoomServer : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;

    public Uri Address => Server.LocalUri;

    public async ValueTask InitializeAsync() => Server = await RoomServer.StartAsync(new RoomServerOptions
    {
        Port = 0,
        BindAddress = IPAddress.Loopback,
        Region = "test",
        LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    });

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>The synchronisation tests that talk through a real room service share one node.</summary>
[CollectionDefinition(NAME)]
public sealed class SyncRoomsCollection : ICollectionFixture<SyncRoomServer>
{
    public const string NAME = "Tower and block synchronisation over loopback";
}
