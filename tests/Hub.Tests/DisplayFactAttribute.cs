namespace HubTests;

/// <summary>A test that opens a window; skipped, saying why, without a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!Plinth.Raylib.DesktopHost.IsDisplayAvailable(out _)) Skip = "Needs a display (DISPLAY or WAYLAND_DISPLAY); run under xvfb-run.";
    }
}
