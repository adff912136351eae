namespace Plinth.Raylib;

/// <summary>How the desktop host opens its window and how long it runs.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window width, pixels.</summary>
    public int Width { get; init; } = 1920;

    /// <summary>Window height, pixels.</summary>
    public int Height { get; init; } = 1080;

    /// <summary>Starts in fullscreen (borderless, at the monitor's size); F11 toggles it at any time.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Stops after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Saves the last frame as a PNG here when the run ends after <see cref="Frames"/> frames; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Draws only the last this many of <see cref="Frames"/> frames: the frames before run the whole loop (update, physics,
    /// layout, audio) but draw nothing, so a capture pays for drawing only the frames it keeps. A frame the game asks to
    /// capture (<see cref="App.RequestCapture"/>) is drawn all the same. Null draws every frame.
    /// </summary>
    public int? DrawnFrames { get; init; }

    /// <summary>Feeds every frame this many seconds instead of the measured frame time (reproducible captures); null measures.</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>Synchronises frames with the display's refresh.</summary>
    public bool VSync { get; init; } = true;
}
