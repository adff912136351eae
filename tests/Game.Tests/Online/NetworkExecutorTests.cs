/*
 * Checks when NetworkExecutor runs the commands it is given, and in what order. Two clocks are
 * involved: the network clock, which is the _now field, and the game's time, which the host's
 * frames move. Frames advances both together, and a test that changes _now alone makes them drift
 * apart. Execute works out the wait from a send time, while AddExecution is given the wait
 * directly.
 */
using GameTests.Framework;
using Plinth;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>Remote commands run 0.15 s after their send time on the network clock, or at once, told how late, when they come later.</summary>
public class NetworkExecutorTests : IDisposable
{
    private const float FRAME = 0.01f;
    private readonly FrameworkHost _fx;
    private double _now = 1000.0;
    private readonly List<(float At, float Forward, object? Receiver)> _runs = new();

    public NetworkExecutorTests()
    {
        _fx = new FrameworkHost(() => SceneObject.Create("Network Executor").AddComponent<NetworkExecutor>(), FRAME).Boot();
        NetworkClock.Source = () => _now;
    }

    public void Dispose() => _fx.Dispose();

    private void Note(float forward, object? receiver) => _runs.Add((_elapsed, forward, receiver));

    /// <summary>
    /// Game time since the test began. It grows after a frame has run, so a command run in the
    /// twelfth frame is noted at 0.11 s.
    /// </summary>
    private float _elapsed;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _fx.Host.RunFrames(1);
            _elapsed += FRAME;
            _now += FRAME;
        }
    }

    [Theory]
    [InlineData(0.040, 0.11f, 0f)]
    [InlineData(0.0, 0.15f, 0f)]
    public void A_command_in_time_waits_for_the_rest_of_the_delay_and_runs_on_time(double age, float waits, float forward)
    {
        NetworkExecutor.Execute(Note, _now - age);
        Assert.Single(NetworkExecutor.instance!.Executions);

        // For a wait of 0.11 s, ten frames must pass with nothing run, and the command then has
        // two more in which to come.
        Frames((int)MathF.Round(waits / FRAME) - 1);
        Assert.Empty(_runs);
        Frames(2);
        var run = Assert.Single(_runs);
        Assert.InRange(run.At, waits - 0.0001f, waits + FRAME + 0.0001f);
        Assert.Equal(forward, run.Forward);
        Assert.Empty(NetworkExecutor.instance!.Executions);
    }

    [Theory]
    [InlineData(0.200, 0.05f)]
    [InlineData(0.160, 0.01f)]
    [InlineData(1.0, 0.85f)]
    public void A_late_command_runs_at_once_with_its_lateness_as_forward(double age, float forward)
    {
        var receiver = new object();
        NetworkExecutor.Execute(Note, receiver, _now - age);

        // No frame has run, so the command was called from within Execute. An age of 0.2 s less
        // the delay of 0.15 s gives a forward of 0.05 s.
        var run = Assert.Single(_runs);
        Assert.Equal(0f, run.At);
        Assert.Equal(forward, run.Forward, 4);
        Assert.Same(receiver, run.Receiver);
        Assert.Empty(NetworkExecutor.instance!.Executions);
    }

    [Fact]
    public void A_late_command_runs_after_the_commands_sent_before_it_that_still_wait()
    {
        var order = new List<string>();
        NetworkExecutor.Execute((_, _) => order.Add("sent first"), _now - 0.12);
        NetworkExecutor.Execute((_, _) => order.Add("sent second"), _now - 0.10);
        Frames(1);
        // After one frame the two waiting commands still have about 0.02 s and 0.04 s to go. The
        // late one may not pass them, so they are run early, in order, ahead of it.
        NetworkExecutor.Execute((_, _) => order.Add("late"), _now - 0.20);

        Assert.Equal(new[] { "sent first", "sent second", "late" }, order);
        Assert.Empty(NetworkExecutor.instance!.Executions);
        NetworkExecutor.Execute((_, _) => order.Add("on time"), _now);
        // The count stays at 3 because a command sent just now waits, even though the queue is
        // empty.
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void A_command_never_overtakes_one_sent_before_it_that_a_hitch_left_behind()
    {
        var order = new List<string>();
        var sent = _now;
        NetworkExecutor.Execute((_, _) => order.Add("first"), sent);
        _now += 0.1; // a hitch: the network clock went on, the game's time did not
        // This command is 0.099 s old and has 0.051 s left, while the first was queued with 0.15 s
        // of game time. Going by the waits alone it would run first, so the first has to be
        // brought forward with it.
        NetworkExecutor.Execute((_, _) => order.Add("second"), sent + 0.001);

        Frames(6);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Empty(NetworkExecutor.instance!.Executions);
    }

    [Fact]
    public void Commands_due_in_one_frame_run_oldest_first_and_one_queued_while_running_waits_its_own_time()
    {
        var order = new List<string>();
        NetworkExecutor.AddExecution(0.05f, (_, _) => order.Add("first"), null);
        NetworkExecutor.AddExecution(0.05f, (_, _) =>
        {
            order.Add("second");
            // This adds to the queue while the executor is working through it. The new command
            // must neither disturb that pass nor run within it.
            NetworkExecutor.AddExecution(0.02f, (_, _) => order.Add("queued by second"), null);
        }, null);
        NetworkExecutor.AddExecution(0.03f, (_, _) => order.Add("shorter"), null);

        Frames(6);
        // The shortest wait goes first although it was queued last; the two equal waits keep the
        // order in which they were queued.
        Assert.Equal(new[] { "shorter", "first", "second" }, order);
        Frames(1);
        Assert.Equal(3, order.Count);
        Frames(2);
        Assert.Equal("queued by second", order[^1]);
    }

    [Fact]
    public void Transferring_the_owner_re_points_only_the_commands_of_that_receiver()
    {
        object a = new(), b = new(), c = new();
        NetworkExecutor.AddExecution(0.05f, Note, a);
        NetworkExecutor.AddExecution(0.05f, Note, c);
        NetworkExecutor.AddExecution(0.05f, Note, null);
        NetworkExecutor.AddExecution(0.05f, Note, a);

        // Only the receiver changes: both commands of a go to b in their old places, and those of
        // c and of null are left as they were.
        NetworkExecutor.TransferCallbackOwner(a, b);
        Frames(6);

        Assert.Equal(new[] { b, c, null, b }, _runs.Select(r => r.Receiver).ToArray());
    }
}
