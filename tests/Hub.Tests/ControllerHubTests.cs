/*
 * Tests the scene component that stands between the hub's network threads and the game. A test
 * sets ControllerHub.Service, boots a scene holding just that component and attaches a Listener,
 * which records each event with the thread it came on. Events raised by the hub are queued and
 * reach the listener only when the host runs a frame, so the tests control delivery by choosing
 * when to call RunFrames. The service has to be set before Boot, because a component without one
 * starts disabled.
 */
using Plinth;
using Plinth.Hubs;

namespace HubTests;

public sealed class ControllerHubTests : IDisposable
{
    private const string SCENE = "ControllerHubTests";

    private readonly CleanRun _run = new();

    public ControllerHubTests()
    {
        // The test class is constructed anew for each test while the scene registry is static, so
        // the name may already be registered by an earlier test.
        if (!Scene.IsRegistered(SCENE)) Scene.Register(SCENE, static () => SceneObject.Create("Hub").AddComponent<ControllerHub>());
    }

    /// <summary>What a scene component heard, with the thread it heard it on.</summary>
    private sealed class Listener
    {
        /// <summary>
        /// Kept in order of arrival and filled without a lock, in keeping with the rule under test
        /// that events arrive on the thread running the frames.
        /// </summary>
        public readonly List<(string Event, int Thread)> Heard = new();

        public Listener(ControllerHub hub)
        {
            hub.Ready += code => Add($"ready {code}");
            hub.DeviceConnected += id => Add($"connect {id}");
            hub.DeviceDisconnected += id => Add($"disconnect {id}");
            hub.DeviceAwayChanged += (id, away) => Add(away ? $"away {id}" : $"back {id}");
            hub.NicknameChanged += id => Add($"rename {id}");
            hub.MessageReceived += (id, m) => Add($"message {id} {m.message} {m.serverTime}");
            hub.Paused += () => Add("pause");
            hub.Resumed += () => Add("resume");
            hub.AdCompleted += shown => Add($"ad complete {shown}");
            hub.HighScoresReceived += a => Add($"high scores {a.Count}");
        }

        public IEnumerable<string> Events => Heard.Select(h => h.Event);

        private void Add(string e) => Heard.Add((e, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public async Task Hub_events_reach_the_scene_on_the_main_thread_at_the_next_frame_only()
    {
        using var host = new HeadlessHost();
        // The short grace period lets the dropped phone at the end of the test lose its seat
        // within a fraction of a second.
        await using var hub = await TestHub.StartAsync(o => o.AwayGraceSeconds = 0.3);
        ControllerHub.Service = hub.Server;
        host.Boot(SCENE);
        var component = TheHub();
        var listener = new Listener(component);
        Assert.True(component.Enabled && component.IsPluginReady);

        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            await phone.RequestAsync("act", 321);
            await phone.SendTextAsync("""{"hub":"pause"}""");
            // The pause is the last thing the phone sends, so once the hub has it, the earlier
            // message has been received too. The empty list below then shows that events were held
            // back, not merely late.
            hub.WaitForEvent("pause");
            component.ShowAd();
            Assert.Empty(listener.Heard);

            // A single frame delivers the whole queue in the order it was filled.
            host.RunFrames(1);
            Assert.Equal([$"ready {TestHub.CODE}", $"connect {id}", $"message {id} act 321", "pause", "ad complete False"], listener.Events);
            // Compares with the thread that ran the frame. There must be no await between
            // RunFrames and this line, since the test could resume on another thread afterwards.
            Assert.All(listener.Heard, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Thread));

            Assert.Equal(id, component.GetMasterControllerDeviceId());
            Assert.Equal("Ann", component.GetNickname(id));
            Assert.Equal([id], component.GetControllerDeviceIds());
            // Arguments are evaluated from left to right, so the component's time is read first
            // and cannot be later than the hub's reading that forms the upper bound.
            Assert.InRange(component.GetServerTime(), 1, hub.Server.GetServerTime());
        }
        // A dropped phone is away first; the game hears it left only when its seat stops waiting, and with nobody left
        // to lead, the pause ends.
        Assert.True(Wait.Until(() => FrameThen(host, () => listener.Events.Contains("resume"))));
        // Skips the five events of the first frame checked above, leaving those that followed the
        // phone's drop.
        Assert.Equal([$"away {id}", $"disconnect {id}", "resume"], listener.Events.Skip(5));
    }

    [Fact]
    public async Task High_score_answers_reach_the_scene_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        await using var hub = await TestHub.StartAsync();
        ControllerHub.Service = hub.Server;
        host.Boot(SCENE);
        var component = TheHub();
        var listener = new Listener(component);
        component.RequestHighScores("Team", "1.2", [], [], -1, -1);
        Assert.True(Wait.Until(() => FrameThen(host, () => listener.Events.Contains("high scores 0"))));
        Assert.All(listener.Heard, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Thread));
    }

    [Fact]
    public async Task A_disabled_hub_component_hears_nothing()
    {
        using var host = new HeadlessHost();
        await using var hub = await TestHub.StartAsync();
        ControllerHub.Service = hub.Server;
        host.Boot(SCENE);
        var component = TheHub();
        var listener = new Listener(component);
        component.Enabled = false;
        var (phone, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            // Waits until the hub itself has seen the connection. Without this, the empty list
            // could just mean that nothing had happened yet.
            hub.WaitForEvent("connect 1");
            host.RunFrames(2);
            Assert.Empty(listener.Heard);
        }
    }

    [Fact]
    public async Task Events_queued_by_a_hub_that_was_replaced_are_dropped()
    {
        using var host = new HeadlessHost();
        await using var hub = await TestHub.StartAsync();
        ControllerHub.Service = hub.Server;
        host.Boot(SCENE);
        var component = TheHub();
        var listener = new Listener(component);
        var (phone, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            hub.WaitForEvent("connect 1");
            // Swapped after the event was raised and before any frame has run, so the event is
            // still queued when its hub stops being the service.
            ControllerHub.Service = null;
            host.RunFrames(2);
            Assert.Empty(listener.Heard);
        }
    }

    [Fact]
    public void Without_a_hub_the_component_starts_disabled_and_every_call_is_a_safe_no_op()
    {
        using var host = new HeadlessHost();
        host.Boot(SCENE);
        var component = TheHub();
        var listener = new Listener(component);

        Assert.False(component.Enabled);
        Assert.False(component.IsPluginReady);
        // With no service, commands do nothing and queries answer with null, 0 or an empty value
        // instead of throwing, so callers need no check of their own.
        component.SendMessage(1, """{"type":"menu"}""");
        component.Broadcast("""{"type":"menu"}""");
        component.ShowAd();
        component.StoreHighScore("Team", "1.2", 1f, ["u"], new(), "1");
        component.RequestHighScores("Team", "1.2", [], [], -1, -1);
        Assert.Null(component.GetNickname(1));
        Assert.Null(component.GetProfilePicture(1, 320));
        Assert.Null(component.GetUid(1));
        Assert.Equal(0, component.GetMasterControllerDeviceId());
        Assert.Empty(component.GetControllerDeviceIds());
        Assert.Equal(0, component.GetServerTime());
        Assert.Equal("", component.JoinAddress);
        Assert.True(component.JoinQrModules.Length == 0);
        host.RunFrames(3);
        Assert.Empty(listener.Heard);
        // The calls above must also leave the run clean, not just return without an exception.
        _run.AssertClean();
    }

    // The hub answers from its own threads in real time; frames of the manual clock take none.
    private static bool FrameThen(HeadlessHost host, Func<bool> done)
    {
        // The frame comes first, so that anything the hub has queued since the last poll is
        // delivered before the condition is checked.
        host.RunFrames(1);
        return done();
    }

    // A disabled component is not "found" by the scene's live-only lookups.
    private static ControllerHub TheHub() => Scene.FindObjectsOfType<ControllerHub>(includeInactive: true).Single();

    public void Dispose() => _run.Dispose();
}
