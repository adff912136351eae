using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Plinth.Hub;
using Plinth.Hubs;

namespace HubTests;

/// <summary>A hub on a free loopback port with a data folder of its own, recording what it raises.</summary>
internal sealed class TestHub : IAsyncDisposable
{
    public const string CODE = "K7QPX";

    private TestHub(HubServer server, string folder)
    {
        Server = server;
        Folder = folder;
        server.DeviceConnected += id => Events.Enqueue($"connect {id}");
        server.DeviceDisconnected += id => Events.Enqueue($"disconnect {id}");
        server.DeviceAwayChanged += (id, away) => Events.Enqueue(away ? $"away {id}" : $"back {id}");
        server.NicknameChanged += id => Events.Enqueue($"rename {id}");
        server.MessageReceived += (id, m) => Messages.Enqueue((id, m));
        server.Paused += () => Events.Enqueue("pause");
        server.Resumed += () => Events.Enqueue("resume");
    }

    public HubServer Server { get; }
    public string Folder { get; }
    public ConcurrentQueue<string> Events { get; } = new();
    public ConcurrentQueue<(int DeviceId, ControllerMessage Message)> Messages { get; } = new();

    public Uri SocketUri(string? code = CODE) =>
        new($"ws://127.0.0.1:{Server.Port}/ws" + (code is null ? "" : "?code=" + Uri.EscapeDataString(code)));

    public string Origin => $"http://127.0.0.1:{Server.Port}";

    /// <summary>Starts a hub; <paramref name="configure"/> may change its options (grace period, limits) first.</summary>
    public static async Task<TestHub> StartAsync(Action<HubOptions>? configure = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hub-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = folder,
            JoinCode = CODE,
        };
        configure?.Invoke(options);
        var server = await HubServer.StartAsync(options);
        return new TestHub(server, folder);
    }

    public Task<TestPhone> PhoneAsync() => TestPhone.ConnectAsync(SocketUri(), Origin);

    /// <summary>A phone that connected and said hello; returns it with its device id.</summary>
    public async Task<(TestPhone Phone, int DeviceId)> JoinAsync(string uid, string nickname)
    {
        var phone = await PhoneAsync();
        int id = await phone.HelloAsync(uid, nickname);
        return (phone, id);
    }

    /// <summary>Waits (bounded) until the hub raised an event.</summary>
    public void WaitForEvent(string e) =>
        Assert.True(Wait.Until(() => Events.Contains(e)), $"the hub never raised \"{e}\"; it raised: {string.Join(", ", Events)}");

    /// <summary>Waits (bounded) until a game message with request <paramref name="request"/> arrived from the device.</summary>
    public ControllerMessage WaitForMessage(int deviceId, string request)
    {
        ControllerMessage? found = null;
        Assert.True(Wait.Until(() =>
        {
            found = Messages.Where(m => m.DeviceId == deviceId && m.Message.message == request).Select(m => (ControllerMessage?)m.Message).FirstOrDefault();
            return found is not null;
        }), $"\"{request}\" from device {deviceId} never arrived");
        return found!.Value;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
