/*
 * Creates a uniquely named folder and makes it the current data path, reloading Preferences from
 * it, so the instance constructed last is the one in effect; Dispose deletes the folder and
 * tolerates an IOException.
 */
using Plinth;

namespace PlinthTests.Services;

/// <summary>A fresh data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "plinth-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        App.SetDataPath(Path);
        Preferences.Reload();
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
