using System.Diagnostics;

namespace Plinth;

/// <summary>
/// What one frame measures, when asked (<see cref="FrameStats"/>: the frame's, physics' and drawing's time and the bytes
/// allocated; <see cref="AllocationCounter"/>: the bytes each of the engine's systems allocated). Switched off it reads
/// no clock and counts nothing. Main thread, one per frame.
/// </summary>
internal struct FrameProbe
{
    private readonly bool _timing;
    private readonly bool _counting;
    private readonly long _frameStart;
    private readonly long _allocatedStart;
    private long _stepStart;
    private long _physicsTicks;
    private long _renderTicks;
    private AllocationSpan _span;

    private FrameProbe(bool timing, bool counting)
    {
        _timing = timing;
        _counting = counting;
        _frameStart = timing ? Stopwatch.GetTimestamp() : 0;
        _allocatedStart = timing ? GC.GetAllocatedBytesForCurrentThread() : 0;
        _span = counting ? AllocationSpan.Start() : default;
    }

    /// <summary>The frame starts: its clock and, in the allocation-counting mode, the engine's own share.</summary>
    public static FrameProbe Start() => new(FrameStats.IsEnabled, AllocationCounter.IsEnabled);

    /// <summary>Counting starts again after the scripts' callbacks, which count themselves.</summary>
    public void Resume()
    {
        if (_counting) _span = AllocationSpan.Start();
    }

    /// <summary>What was allocated since the last mark goes to <paramref name="system"/>.</summary>
    public void Charge(Type system)
    {
        if (_counting) _span = _span.Next(system);
    }

    /// <summary>A physics step or the drawing starts.</summary>
    public void StartClock()
    {
        if (_timing) _stepStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The physics step started with <see cref="StartClock"/> is over.</summary>
    public void PhysicsDone()
    {
        if (_timing) _physicsTicks += Stopwatch.GetTimestamp() - _stepStart;
    }

    /// <summary>The drawing started with <see cref="StartClock"/> is over.</summary>
    public void RenderDone()
    {
        if (_timing) _renderTicks = Stopwatch.GetTimestamp() - _stepStart;
    }

    /// <summary>The frame is over: its figures are recorded.</summary>
    public readonly void End()
    {
        if (_timing)
            FrameStats.Record(Stopwatch.GetTimestamp() - _frameStart, _physicsTicks, _renderTicks, GC.GetAllocatedBytesForCurrentThread() - _allocatedStart);
    }
}
