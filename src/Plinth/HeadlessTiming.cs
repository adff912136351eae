namespace Plinth;

/// <summary>How long a frame of <see cref="HeadlessHost.RunRealTime"/> lasts for the game.</summary>
public enum HeadlessTiming
{
    /// <summary>Every frame lasts the host's <see cref="HeadlessHost.FrameSeconds"/>, whatever the wall clock says: the same run every time.</summary>
    FixedStep,

    /// <summary>Every frame lasts the wall time since the previous one: the game keeps real time even when frames come late.</summary>
    WallClock,
}
