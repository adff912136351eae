namespace HubTests;

/// <summary>A test that opens a window; skipped, saying why, without a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Plinth.Raylib.DesktopHost.IsDisplayAvailable(out _)) Skip = "Needs a display (DISPLAY or WAYLAND_DISPLAY); run under xvfb-run.";
    }
}
