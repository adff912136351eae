/*
 * Checks that AllocationCounter charges the bytes allocated in script callbacks to the script's
 * type, and does not charge twice what one script counts against another. Three scripts with known
 * behaviour run in one scene, first with the counter off, then for ten frames with it on. The
 * counter is static, so Dispose switches it off and clears it for the next test.
 */
using Plinth;

namespace PlinthTests.Core;

public sealed class AllocationCounterTests : IDisposable
{
    private sealed class Allocating : Script
    {
        public object? Kept;
        protected internal override void Update() => Kept = new byte[1000];
    }

    private sealed class Quiet : Script
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    // Stands in for the game's manager: it counts the behaviour it calls against that behaviour's type.
    private sealed class Manager : Script
    {
        protected internal override void Update()
        {
            long before = AllocationCounter.ThreadBytes;
            GC.KeepAlive(new int[500]);
            if (AllocationCounter.IsEnabled) AllocationCounter.Add(typeof(Quiet), AllocationCounter.ThreadBytes - before);
        }
    }

    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        AllocationCounter.IsEnabled = false;
        AllocationCounter.Reset();
        _host.Dispose();
    }

    [Fact]
    public void In_diagnostic_mode_each_script_type_is_charged_with_what_its_callbacks_allocate()
    {
        Scene.Register("allocations", () =>
        {
            var o = SceneObject.Create("o");
            o.AddComponent<Allocating>();
            o.AddComponent<Quiet>();
            o.AddComponent<Manager>();
        });
        _host.Boot("allocations");
        _host.RunFrames(2);
        Assert.Empty(AllocationCounter.Totals);

        AllocationCounter.IsEnabled = true;
        _host.RunFrames(10);
        var totals = AllocationCounter.Totals.ToDictionary(t => t.Type, t => t.Bytes);

        // A 1000-byte array plus its object header comes to slightly more than 1000 bytes a frame,
        // hence the upper bound of 1100.
        Assert.InRange(totals[typeof(Allocating)], 10 * 1000, 10 * 1100);
        // What the manager counted against its callee is not charged to the manager again.
        Assert.InRange(totals[typeof(Quiet)], 10 * 2000, 10 * 2100);
        Assert.False(totals.ContainsKey(typeof(Manager)));
    }
}
