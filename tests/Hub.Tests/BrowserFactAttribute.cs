namespace HubTests;

/// <summary>A test that needs the system's Chromium; skipped, saying why, when there is none.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Chromium.Path is null) Skip = Chromium.MISSING;
    }
}
