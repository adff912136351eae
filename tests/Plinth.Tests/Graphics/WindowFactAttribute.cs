namespace PlinthTests.Graphics;

/// <summary>A test that opens a real window: skipped where no display is available (run the suite under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!Plinth.Raylib.DesktopHost.IsDisplayAvailable(out _)) Skip = "Needs a display (DISPLAY or WAYLAND_DISPLAY); run under xvfb-run.";
    }
}
