using System.Diagnostics;

namespace Plinth;

/// <summary>
/// Where the last frame's time went, for a frame-budget display: the whole frame's work, the physics steps, the drawing,
/// and the managed bytes the main thread allocated during it. Measured only while <see cref="IsEnabled"/> (a few clock
/// reads a frame); the engine loop writes it at the end of each frame. Main thread only.
/// </summary>
public static class FrameStats
{
    private static readonly double s_msPerTick = 1000.0 / Stopwatch.Frequency;

    /// <summary>Whether the engine measures its frames.</summary>
    public static bool IsEnabled { get; set; }

    /// <summary>The last measured frame (zeros before the first).</summary>
    public static FrameTiming Last { get; private set; }

    /// <summary>Frames measured since the engine started.</summary>
    public static long MeasuredFrames { get; private set; }

    internal static void Record(long frameTicks, long physicsTicks, long renderTicks, long allocatedBytes)
    {
        Last = new FrameTiming(frameTicks * s_msPerTick, physicsTicks * s_msPerTick, renderTicks * s_msPerTick, allocatedBytes);
        MeasuredFrames++;
    }

    internal static void Reset()
    {
        Last = default;
        MeasuredFrames = 0;
    }
}

/// <summary>One frame's work in milliseconds of wall time, and the managed bytes allocated on the main thread.</summary>
/// <param name="FrameMs">The whole frame, from the queue drain to the end-of-frame destroys (not the wait for the next).</param>
/// <param name="PhysicsMs">The physics steps (not the fixed-update callbacks).</param>
/// <param name="RenderMs">Drawing the world and the UI and presenting.</param>
/// <param name="AllocatedBytes">Managed bytes allocated on the main thread during the frame.</param>
public readonly record struct FrameTiming(double FrameMs, double PhysicsMs, double RenderMs, long AllocatedBytes);
