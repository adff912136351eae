/*
 * Checks the message exchange between phones and the game by speaking it over real WebSockets,
 * without a browser. Each test gets its own hub and headless host: InitializeAsync starts the hub,
 * hands it to ControllerHub and only then boots the scene. The nested Phone plays the page's part,
 * sending a hello and collecting the JSON messages that come back. Game frames advance only when
 * the test asks for them, so RunUntilAsync alternates frames with short real delays until an event
 * from the network has arrived.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Orvik.Utils;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameView;

namespace HubTests.Controller;

/// <summary>The phone protocol over the real hub: phones on loopback WebSockets, the game on a headless host.</summary>
public sealed class PhoneProtocolTests : IAsyncLifetime
{
    private const string SCENE = "Phone protocol test";
    private HubServer _hub = null!;
    private HeadlessHost _host = null!;
    private CleanRun _run = null!;

    public async ValueTask InitializeAsync()
    {
        // Port 0 lets the system choose a free port and the data folder has a fresh name, so runs
        // side by side do not share a port or stored data.
        _hub = await HubServer.StartAsync(new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = Path.Combine(Path.GetTempPath(), "halvane-pp-" + Guid.NewGuid().ToString("N")),
        });
        _run = GameTests.GameRun.Start(11);
        _host = new HeadlessHost(1f / 60f);
        // Set before Boot, since a ControllerHub component that finds no service starts disabled.
        ControllerHub.Service = _hub;
        Scene.Register(SCENE, () =>
        {
            SceneObject.Create("Timers").AddComponent<TimerUtil>();
            var logic = SceneObject.Create("Logic");
            logic.AddComponent<GameLogicCommands>();
            logic.AddComponent<GameLogicEvents>();
            SceneObject.Create("Coroutines").AddComponent<CoroutineHandler>();
            Vantora.GameScene.ControllerSceneParts.Add();
            SceneObject.Create("Root").AddComponent<HalvaneCtrl>();
        });
        _host.Boot(SCENE);
        _host.RunFrames(2);
    }

    public async ValueTask DisposeAsync()
    {
        // The game goes down before the hub it talks to. The finally stops the hub even when
        // disposing the run throws.
        _host.Dispose();
        try { _run.Dispose(); }
        finally { await _hub.DisposeAsync(); }
    }

    [Fact]
    public async Task Two_phones_join_as_numbers_1_and_2_and_the_overlay_shows_them_under_the_join_QR()
    {
        using var ada = await Phone.JoinAsync(_hub, "uid-ada-0001", "Ada");
        // JoinAsync returns once the hello is sent, not once the game knows the player. Waiting
        // for Ada before Ben connects is what makes the numbers 1 and 2 certain.
        Assert.True(await RunUntilAsync(() => HalvaneCtrl.Model!.Players.Count == 1));
        using var ben = await Phone.JoinAsync(_hub, "uid-ben-0002", "Ben");
        Assert.True(await RunUntilAsync(() => HalvaneCtrl.Model!.Players.Count == 2));

        Assert.Equal(new[] { (1, "Ada"), (2, "Ben") }, HalvaneCtrl.Model!.Players.Select(p => (p.Number, p.Nickname)));
        var config = await ben.NextAsync("config");
        Assert.Matches("^#[0-9A-F]{6}$", (string)config["color"]!);
        Assert.Equal("Ben", (string?)config["nickname"]);
        // The nickname filter passes over master messages that name someone else.
        var master = await ada.NextAsync("master", m => (string?)m["nickname"] == "Ada");
        Assert.True((bool)master["isMaster"]!);

        var overlay = Scene.FindFirst<JoinOverlay>()!;
        _host.RunFrames(2);
        Assert.True(overlay.IsCardShown);
        var expected = JoinQr.Modules(_hub.JoinAddress);
        var image = overlay.QrTexture!.Image;
        int n = expected.GetLength(0);
        Assert.Equal(n * JoinOverlay.QR_PIXELS_PER_MODULE, image.Width);
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                // One pixel is sampled inside each module, 3 pixels in from its top left corner,
                // away from the edge. Rows map to y and columns to x: module [2, 5] is read at x =
                // 5 * size + 3 and y = 2 * size + 3. A true module has to be dark, with red below
                // 128.
                var px = image.GetPixel(c * JoinOverlay.QR_PIXELS_PER_MODULE + 3, r * JoinOverlay.QR_PIXELS_PER_MODULE + 3);
                Assert.Equal(expected[r, c], px.R < 128);
            }
    }

    // The hub's events come from its network threads: run frames until they have reached the game (at most 5 s).
    private async Task<bool> RunUntilAsync(Func<bool> done)
    {
        // Stops at 5 seconds or 5000 passes, whichever comes first. At least one frame runs before
        // the condition is looked at, even when it already holds, and running out of time gives
        // false rather than an exception.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        for (int i = 0; i < 5000 && DateTime.UtcNow < deadline; i++)
        {
            _host.RunFrames(1);
            if (done()) return true;
            await Task.Delay(1);
        }
        return false;
    }

    /// <summary>A phone as the page speaks: hello with a uid and nickname, then game messages.</summary>
    private sealed class Phone : IDisposable
    {
        private readonly ClientWebSocket _socket = new();
        /// <summary>
        /// Messages received so far, kept so that a search for one type does not lose the others
        /// that arrive in the meantime.
        /// </summary>
        private readonly List<JsonObject> _seen = new();

        public static async Task<Phone> JoinAsync(HubServer hub, string uid, string nickname)
        {
            var phone = new Phone();
            // Set before connecting, because request headers are sent only with the handshake.
            phone._socket.Options.SetRequestHeader("Origin", hub.BaseAddress);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await phone._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{hub.Port}/ws?code={hub.JoinCode}"), timeout.Token);
            await phone.SendAsync(new JsonObject { ["hub"] = "hello", ["uid"] = uid, ["nickname"] = nickname });
            return phone;
        }

        public Task SendAsync(JsonObject message) =>
            _socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>The first game message of <paramref name="type"/> (matching <paramref name="when"/>) within 10 seconds.</summary>
        public async Task<JsonObject> NextAsync(string type, Func<JsonObject, bool>? when = null)
        {
            // One limit for the whole search, not for each message; when it expires, the pending
            // receive is cancelled and throws.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var buffer = new byte[8192];
            for (int i = 0; i < 200; i++)
            {
                // Earlier messages are searched before the socket is read. A hit stays in the
                // list, so asking again with the same condition returns the same message.
                var hit = _seen.FirstOrDefault(m => (string?)m["type"] == type && (when?.Invoke(m) ?? true));
                if (hit != null) return hit;
                var r = await _socket.ReceiveAsync(buffer, timeout.Token);
                // Each receive is parsed as one complete message, so a message has to fit into the
                // 8192 bytes. JSON that is not an object is dropped.
                if (JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, r.Count)) is JsonObject o) _seen.Add(o);
            }
            throw new TimeoutException($"No \"{type}\" message.");
        }

        public void Dispose() => _socket.Dispose();
    }
}
