namespace PlinthTests.Graphics;

/// <summary>A table of cases that open a real window: skipped where no display is available (run the suite under xvfb-run to include them).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!Plinth.Raylib.DesktopHost.IsDisplayAvailable(out _)) Skip = "Needs a display (DISPLAY or WAYLAND_DISPLAY); run under xvfb-run.";
    }
}
