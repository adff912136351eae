/*
 * Drives a headless host frame by frame and checks when scene objects are built, called back,
 * destroyed and found. Most scenes hold Recorder scripts, whose static journal gives the callback
 * order and whose counters give the number of frames and physics steps. The constructor clears
 * that journal before each test, because xUnit makes a new instance of the class per test while
 * static state stays. A test boots the host first, then changes the scene and runs frames to let
 * deferred work happen.
 */
using System.Numerics;
using Plinth;

namespace PlinthTests.Core;

public sealed class SceneLifecycleTests : IDisposable
{
    private static int s_survivesReload;
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();

    public SceneLifecycleTests() => Recorder.Journal.Clear();

    public void Dispose()
    {
        // The host goes first, so anything it still does while closing happens before the run
        // object is disposed.
        _host.Dispose();
        _run.Dispose();
    }

    private static void ThreeObjects()
    {
        foreach (var n in new[] { "a", "b", "c" })
            SceneObject.Create(n).AddComponent<Recorder>();
    }

    [Fact]
    public void Load_builds_every_object_then_awakes_all_then_starts_all()
    {
        // Minus one tells a hook that never ran apart from one that ran and found nothing.
        int seenAtFirstAwake = -1;
        Scene.Register("order", () =>
        {
            ThreeObjects();
            // The hook is attached after AddComponent, while the scene is still being built. Were
            // Awake called from AddComponent, the hook would come too late and the value would
            // stay at -1.
            Scene.Roots[0].GetComponent<Recorder>()!.OnAwake = _ => seenAtFirstAwake = Scene.FindObjectsOfType<Recorder>().Length;
        });
        _host.Boot("order");

        Assert.Equal(3, seenAtFirstAwake);
        // Enable entries are dropped because only the awake and start phases are compared here.
        var order = Recorder.Journal.Where(j => !j.StartsWith("enable")).ToArray();
        Assert.Equal(new[] { "awake a", "awake b", "awake c", "start a", "start b", "start c" }, order);
    }

    [Fact]
    public void A_reload_at_the_end_of_the_frame_rebuilds_the_scene_and_static_storage_survives()
    {
        Scene.Register("reload", () =>
        {
            s_survivesReload++;
            var r = SceneObject.Create("root").AddComponent<Recorder>();
            // Both conditions stop an endless reload: the rebuilt scene has a fresh Recorder whose
            // Updates also reaches 1, but by then the static counter is 2.
            r.OnUpdate = me => { if (me.Updates == 1 && s_survivesReload == 1) Scene.Load("reload"); };
        });
        // Reset after registering and before booting, since the builder runs at load time and must
        // count from zero: 1 after the boot, 2 after the reload.
        s_survivesReload = 0;
        _host.Boot("reload");
        var first = Scene.FindFirst<Recorder>()!;

        // One frame is enough: its Update asks for the load, and the swap is done before RunFrames
        // returns.
        _host.RunFrames(1);

        Assert.True(first.IsDestroyed);
        Assert.Contains("destroy root", Recorder.Journal);
        var second = Scene.FindFirst<Recorder>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, s_survivesReload);
        Assert.Single(Scene.Roots);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_removes_the_subtree_from_lookups()
    {
        _host.Boot();
        var parent = SceneObject.Create("p");
        var child = SceneObject.Create("c", parent.Transform);
        child.AddComponent<Recorder>();
        Scene.Destroy(parent);
        // Until the frame ends the object counts as alive, and lookups still find the script on
        // its child.
        Assert.False(parent.IsDestroyed);
        Assert.NotNull(Scene.FindFirst<Recorder>());

        _host.RunFrames(1);

        Assert.True(child.IsDestroyed);
        Assert.Null(Scene.FindFirst<Recorder>());
        Assert.Contains("destroy c", Recorder.Journal);
        Assert.Empty(Scene.Roots);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_seconds()
    {
        _host.Boot();
        var o = SceneObject.Create("later");
        Scene.Destroy(o, 1f);
        Time.TimeScale = 0f;
        // Two seconds' worth of frames at scale zero must not use up any of the one-second delay.
        _host.RunFrames(120);
        Assert.False(o.IsDestroyed);
        Time.TimeScale = 1f;
        // With frames of 1/60 second, 59 of them make about 0.983 s, just short of the delay. Two
        // more make about 1.017 s, so the test does not hang on how the sum rounds at exactly 60.
        _host.RunFrames(59);
        Assert.False(o.IsDestroyed);
        _host.RunFrames(2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Instantiated_copies_awake_after_the_whole_copy_is_built_and_start_before_their_first_update()
    {
        _host.Boot();
        int childrenAtAwake = -1;
        var template = new Template("pair", () =>
        {
            var root = SceneObject.Create("root");
            // The kid is added after this hook is set, so a count of 1 proves that Awake waited
            // for the builder to return.
            root.AddComponent<Recorder>().OnAwake = r => childrenAtAwake = r.Transform.ChildCount;
            SceneObject.Create("kid", root.Transform).AddComponent<Recorder>();
            return root;
        });

        var copy = Scene.Instantiate(template, new Vector3(3, 4, 0));

        Assert.Equal(1, childrenAtAwake);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Same(template, copy.Source);
        // Instantiate awakes the copy at once but leaves Start to the next frame, where it comes
        // ahead of the first Update.
        Assert.DoesNotContain("start root", Recorder.Journal);
        _host.RunFrames(1);
        var rec = copy.GetComponent<Recorder>()!;
        Assert.Contains("start root", Recorder.Journal);
        Assert.Equal(1, rec.Updates);
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_until_activated_and_are_found_only_on_request()
    {
        _host.Boot();
        var o = SceneObject.Create("sleeper");
        // Deactivated before the script is added; on an active object the script could awake
        // straight away.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        _host.RunFrames(3);
        Assert.DoesNotContain("awake sleeper", Recorder.Journal);
        Assert.Empty(Scene.FindObjectsOfType<Recorder>());
        Assert.Single(Scene.FindObjectsOfType<Recorder>(includeInactive: true));

        o.SetActive(true);
        _host.RunFrames(1);
        // The whole journal is compared, so a callback that slipped through during the three
        // inactive frames would fail here too.
        Assert.Equal(new[] { "awake sleeper", "enable sleeper", "start sleeper" }, Recorder.Journal);
        Assert.Equal(1, r.Updates);
        o.SetActive(false);
        // Disabling is reported inside SetActive, with no frame needed.
        Assert.Equal("disable sleeper", Recorder.Journal[^1]);
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_step_while_the_frame_loop_keeps_running()
    {
        _host.Boot();
        var r = SceneObject.Create("clock").AddComponent<Recorder>();
        _host.RunFrames(1);
        _host.RunFrames(60);
        int fixedBefore = r.FixedUpdates;
        // About one second has been simulated, which gives some 50 steps of 0.02 s; one step
        // either way is allowed for where the step boundaries fall.
        Assert.InRange(fixedBefore, 49, 51);

        Time.TimeScale = 0f;
        _host.RunFrames(60);
        Assert.Equal(fixedBefore, r.FixedUpdates);
        // 1 + 60 + 60 frames: the sixty at scale zero still call Update and LateUpdate.
        Assert.Equal(121, r.Updates);
        Assert.Equal(121, r.Lates);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        _host.Boot();
        int ran = 0;
        var worker = new Thread(() => App.Post(() => ran++));
        worker.Start();
        worker.Join();
        // Join guarantees that the post has already been made, so zero means the work is waiting
        // for a frame and not that the thread was slow.
        Assert.Equal(0, ran);
        _host.RunFrames(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Loading_an_unregistered_scene_is_reported_and_ignored()
    {
        _host.Boot();
        var log = _run;
        Scene.Load("nowhere");
        // Running a frame shows that the failed request leaves the loop able to go on, as neither
        // call may throw.
        _host.RunFrames(1);
        Assert.Contains(log.Errors, e => e.Contains("nowhere"));
    }
}
