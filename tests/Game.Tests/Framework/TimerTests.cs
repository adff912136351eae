/*
 * Checks when the timer service fires delays and advances cycles. Callbacks write to an event
 * list, the host runs a counted number of frames, and the test compares the exact list. The test
 * framework builds a new instance for each test, so host, timer and list are not shared between
 * tests, and Dispose shuts the host down. Tests that don't care about the entries written at
 * creation clear the list before running frames. The last test stands apart: it draws random enum
 * values and uses no timer.
 */
using Orvik.Utils;
using Plinth;

namespace GameTests.Framework;

/// <summary>The timer service on frames of 0.25 s, so every sum of frame times is exact.</summary>
public class TimerTests : IDisposable
{
    private readonly FrameworkHost _fx;
    private readonly List<string> _events = new();

    public TimerTests()
    {
        _fx = new FrameworkHost(() => SceneObject.Create("Timers").AddComponent<TimerUtil>()).Boot();
        // Read only after Boot, because the component that provides the static instance is created
        // by the callback handed to the host.
        Timer = TimerUtil.instance!;
    }

    private TimerUtil Timer { get; }

    public void Dispose() => _fx.Dispose();

    private Delay.DelayEndedCallback Note(string what) => () => _events.Add(what);

    private void Frames(int n) => _fx.Host.RunFrames(n);

    /// <summary>
    /// Creates a cycle whose four callbacks log under the given name. The frequency is the length
    /// of one loop in seconds, so 1 means four frames. The start entry is written inside this call,
    /// before a frame runs. Invariant formatting keeps "0.75" from becoming "0,75" under another
    /// culture.
    /// </summary>
    private Cycle NotedCycle(string name, float frequency, int loops) => Timer.CreateCycle(frequency, loops,
        () => _events.Add(name + " start"),
        (time, f) => _events.Add(FormattableString.Invariant($"{name} tick {time}")),
        n => _events.Add(FormattableString.Invariant($"{name} loop {n}")),
        () => _events.Add(name + " end"));

    [Fact]
    public void The_service_is_the_scene_timer_and_is_registered_with_the_manager()
    {
        Assert.Contains(Timer, _fx.Manager.RegisteredBehaviours);
        Assert.Empty(Timer.Delays);
        Assert.Empty(Timer.Cycles);
    }

    [Fact]
    public void Delays_of_equal_length_fire_in_the_same_frame_in_creation_order()
    {
        Timer.CreateDelay(1f, Note("first"));
        Timer.CreateDelay(1f, Note("second"));

        // Three frames add up to 0.75 s, just short of the delay; the fourth reaches exactly 1 s.
        Frames(3);
        Assert.Empty(_events);
        Frames(1);
        Assert.Equal(new[] { "first", "second" }, _events);
        Assert.Empty(Timer.Delays);
    }

    /// <summary>
    /// Zero and negative lengths behave alike: CreateDelay does not call back itself, and the
    /// callback waits for the next frame's pass.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_delay_of_no_length_fires_in_the_next_pass(float duration)
    {
        Timer.CreateDelay(duration, Note("now"));
        Assert.Empty(_events);
        Frames(1);
        Assert.Equal(new[] { "now" }, _events);
    }

    [Fact]
    public void A_zero_delay_made_by_a_delay_fires_in_the_same_pass_but_a_chain_never_holds_up_the_frame()
    {
        // Each link logs its number and makes the next one with a zero delay until 5. Link 1 was
        // made outside a pass, so frame one runs 1 and 2, frame two runs 3 and 4, and frame three
        // runs 5.
        void Link(int n)
        {
            _events.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (n < 5) Timer.CreateDelay(0f, () => Link(n + 1));
        }
        Timer.CreateDelay(0f, () => Link(1));

        // A delay made during a pass still fires in it, but the one that delay makes waits for the next frame.
        Frames(1);
        Assert.Equal(new[] { "1", "2" }, _events);
        Frames(1);
        Assert.Equal(new[] { "1", "2", "3", "4" }, _events);
        Frames(1);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, _events);
        Assert.Empty(Timer.Delays);
    }

    [Fact]
    public void A_cycle_starts_at_once_ticks_down_reports_each_loop_and_ends_after_all_loops()
    {
        var cycle = NotedCycle("c", 1f, 3);
        Assert.Equal(new[] { "c start" }, _events);

        // The tick value is the time left in the loop, counting down to 0. The loop callback gets
        // the number of the loop about to begin, so finishing the first one reports 2.
        Frames(4);
        Assert.Equal(new[] { "c start", "c tick 0.75", "c tick 0.5", "c tick 0.25", "c tick 0", "c loop 2" }, _events);
        // Eleven frames make 2.75 s of the 3 s total, so the cycle must still be listed; the
        // twelfth frame ends it.
        Frames(7);
        Assert.Contains(cycle, Timer.Cycles);
        Frames(1);
        Assert.Equal(new[] { "c tick 0", "c end" }, _events.TakeLast(2));
        Assert.Equal(new[] { "c loop 2", "c loop 3", "c end" }, _events.Where(e => e.Contains("loop") || e.Contains("end")));
        // The remaining time is refilled between loops, so it reaches 0 once in each of the three.
        Assert.Equal(3, _events.Count(e => e == "c tick 0"));
        Assert.DoesNotContain(cycle, Timer.Cycles);
    }

    /// <summary>
    /// With a single loop the cycle goes straight from its last tick to the end callback, so no
    /// loop entry is expected.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_loop_count_of_one_or_less_gives_a_single_loop(int loops)
    {
        NotedCycle("c", 0.5f, loops);
        Frames(2);
        Assert.Equal(new[] { "c start", "c tick 0.25", "c tick 0", "c end" }, _events);
    }

    [Fact]
    public void A_stopped_cycle_neither_advances_nor_ticks_and_ends_as_much_later_as_it_was_stopped()
    {
        var cycle = NotedCycle("c", 1f, 1);
        Frames(2);
        cycle.Stop();
        Assert.True(cycle.Stoppped);
        _events.Clear();

        // Twenty frames are 5 s, far longer than the whole cycle, so a cycle that kept running
        // would have ended here. The half second left must be untouched.
        Frames(20);
        Assert.Empty(_events);
        Assert.Equal(0.5f, cycle.m_time);

        cycle.Resume();
        Assert.False(cycle.Stoppped);
        Frames(1);
        Assert.Equal(new[] { "c tick 0.25" }, _events);
        Frames(1);
        Assert.Equal(new[] { "c tick 0.25", "c tick 0", "c end" }, _events);
    }

    [Fact]
    public void Silent_removal_cancels_a_pending_delay_and_does_nothing_to_one_that_fired()
    {
        var pending = Timer.CreateDelay(0.5f, Note("pending"));
        var quick = Timer.CreateDelay(0f, Note("quick"));
        Frames(1);
        // After one frame the pending delay still has 0.25 s to go, so this removal comes in time.
        // The quick one has already fired and left the list, and removing it must be harmless.
        Timer.SilentRemoveDelay(pending);
        Timer.SilentRemoveDelay(quick);
        Frames(10);

        Assert.Equal(new[] { "quick" }, _events);
        Assert.Empty(Timer.Delays);
    }

    [Fact]
    public void Time_scale_zero_freezes_delays_and_cycles_but_cycles_still_tick_with_their_time()
    {
        Timer.CreateDelay(1f, Note("fired"));
        var cycle = NotedCycle("c", 1f, 1);
        Frames(1);
        _events.Clear();

        Time.TimeScale = 0f;
        Frames(200);
        // At zero scale the cycle keeps calling its tick once a frame, 200 times in all, with the
        // same remaining time.
        Assert.All(_events, e => Assert.Equal("c tick 0.75", e));
        Assert.Equal(200, _events.Count);
        Assert.Equal(0.75f, cycle.m_time);

        Time.TimeScale = 1f;
        _events.Clear();
        Frames(3);
        // Delay and cycle both run out in this last frame, and the order shows that cycles are
        // advanced before delays.
        Assert.Equal(new[] { "c tick 0.5", "c tick 0.25", "c tick 0", "c end", "fired" }, _events);
    }

    [Fact]
    public void Pausing_the_service_layer_stops_every_entry_where_it_stands()
    {
        Timer.CreateDelay(0.5f, Note("fired"));
        var cycle = NotedCycle("c", 1f, 1);
        _events.Clear();

        // Unlike a zero time scale, a paused layer gives no ticks at all, so the list stays empty.
        // After the resume, two frames are enough for the 0.5 s delay, which shows that the pause
        // used up none of it.
        _fx.Manager.PauseLayer(Timer.pauseLayer);
        Frames(10);
        Assert.Empty(_events);
        Assert.Equal(1f, cycle.m_time);

        _fx.Manager.VResumeLayer(Timer.pauseLayer);
        Frames(2);
        Assert.Equal(new[] { "c tick 0.75", "c tick 0.5", "fired" }, _events);
    }

    [Fact]
    public void A_delay_that_removes_every_other_delay_ends_the_pass_cleanly()
    {
        // Declared before the first delay so that its callback can capture them; they are filled
        // in further down, before a frame runs. All three delays are due in the same pass, so the
        // two newer ones must be dropped although their time is up.
        Delay? a = null, b = null;
        Timer.CreateDelay(0.25f, () =>
        {
            _events.Add("oldest");
            Timer.SilentRemoveDelay(a!);
            Timer.SilentRemoveDelay(b!);
        });
        a = Timer.CreateDelay(0.25f, Note("a"));
        b = Timer.CreateDelay(0.25f, Note("b"));

        Frames(2);
        Assert.Equal(new[] { "oldest" }, _events);
        Assert.Empty(Timer.Delays);
    }

    [Fact]
    public void A_cycle_that_removes_every_other_cycle_ends_the_pass_cleanly()
    {
        Cycle? newer = null, newest = null;
        // This cycle ends in the first frame. The two newer ones last 5 s, so only the removal in
        // its end callback can empty the list within two frames.
        var oldest = Timer.CreateCycle(0.25f, 1, null, null, null, () =>
        {
            _events.Add("oldest end");
            Timer.SilentRemoveCycle(newer!);
            Timer.SilentRemoveCycle(newest!);
        });
        newer = NotedCycle("newer", 5f, 1);
        newest = NotedCycle("newest", 5f, 1);
        _events.Clear();

        // Newest first: both newer cycles tick, then the oldest ends and takes them away.
        Frames(2);
        Assert.Equal(new[] { "newest tick 4.75", "newer tick 4.75", "oldest end" }, _events);
        Assert.Empty(Timer.Cycles);
        Assert.DoesNotContain(oldest, Timer.Cycles);
    }

    [Fact]
    public void A_delay_made_by_a_callback_costs_the_other_delays_no_time()
    {
        Timer.CreateDelay(0.5f, () => { _events.Add("a"); Timer.CreateDelay(10f); });
        Timer.CreateDelay(1f, Note("b"));

        // The first delay fires in frame two and adds a new entry in the middle of the pass. The
        // second must still get its full 0.25 s in that frame, or it would fire in frame five
        // instead of four.
        Frames(3);
        Assert.Equal(new[] { "a" }, _events);
        Frames(1);
        Assert.Equal(new[] { "a", "b" }, _events);
    }

    [Fact]
    public void A_cycle_whose_tick_removes_an_older_cycle_still_advances_once_per_frame()
    {
        var first = NotedCycle("first", 5f, 1);
        NotedCycle("second", 5f, 1);
        bool removed = false;
        Timer.CreateCycle(5f, 1, null, (time, _) =>
        {
            _events.Add(FormattableString.Invariant($"third tick {time}"));
            // Cycles are visited newest first, so this takes an entry out of the list before the
            // other two have been reached. The second cycle must then tick exactly once, neither
            // skipped nor advanced twice, and the removed one not at all. The flag limits the
            // removal to the first tick.
            if (!removed) { removed = true; Timer.SilentRemoveCycle(first); }
        }, null, null);
        _events.Clear();

        Frames(1);
        Assert.Equal(new[] { "third tick 4.75", "second tick 4.75" }, _events);
    }

    [Fact]
    public void A_cycle_made_during_the_pass_first_advances_in_the_next_frame()
    {
        Cycle? born = null;
        Timer.CreateDelay(0f, () => { });
        // Replaces the parent's logging end callback with one that creates another cycle. The
        // parent ends in frame one, so the new cycle appears during that pass and must still hold
        // its full second afterwards; frame two takes off the first 0.25.
        NotedCycle("parent", 0.25f, 1).m_CycleEndedCallback = () => born = NotedCycle("born", 1f, 2);
        Frames(1);
        Assert.Equal(1f, born!.m_time);
        Frames(1);
        Assert.Equal(0.75f, born.m_time);
    }

    private enum Four { North, East, South, West }

    /// <summary>
    /// The values are -1 and 1 with a gap at 0, so a draw that treated them as indexes from zero
    /// would show up as an undeclared or missing value.
    /// </summary>
    private enum Two { Left = -1, Right = 1 }

    [Fact]
    public void Random_enum_values_are_drawn_evenly_among_the_declared_values()
    {
        EnumUtils.Seed(1234);
        var counts = new Dictionary<Four, int>();
        for (int i = 0; i < 8000; i++)
        {
            var v = EnumUtils.ChoseRandomValueInEnum<Four>();
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        Assert.Equal(4, counts.Count);
        // An even draw gives about 2000 of each value in 8000 tries, and the range allows ten
        // percent either way. The fixed seed makes the counts the same on every run.
        Assert.All(counts.Values, c => Assert.InRange(c, 1800, 2200));

        var two = Enumerable.Range(0, 64).Select(_ => EnumUtils.ChoseRandomValueInEnum<Two>()).Distinct().Order().ToArray();
        Assert.Equal(new[] { Two.Left, Two.Right }, two);
    }
}
