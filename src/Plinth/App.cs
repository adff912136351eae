using System.Collections.Concurrent;

namespace Plinth;

/// <summary>Process-wide application facts and the queue that brings work from other threads to the main thread.</summary>
public static class App
{
    private static readonly ConcurrentQueue<Action> s_posted = new();
    private static string? s_dataPath;
    private static string s_dataFolderName = DEFAULT_DATA_FOLDER_NAME;

    /// <summary>The data folder's name until the game names its own (see <see cref="DataFolderName"/>).</summary>
    public const string DEFAULT_DATA_FOLDER_NAME = "plinth";

    /// <summary>The window title until the game gives its own.</summary>
    public const string DEFAULT_TITLE = "Plinth";

    /// <summary>The name the game shows in its window title bar; the game sets it at start-up, before a host opens a window.</summary>
    public static string Title { get; set; } = DEFAULT_TITLE;

    /// <summary>
    /// The name of the folder under the user's data folder that <see cref="PersistentDataPath"/> uses when no
    /// <see cref="SetDataPath"/> was given: <c>$XDG_DATA_HOME/&lt;name in lower case&gt;</c> on Linux and the BSDs,
    /// <c>LocalApplicationData/&lt;name&gt;</c> elsewhere. The game sets it at start-up, before the data folder is first used.
    /// </summary>
    /// <exception cref="ArgumentException">An empty name, or one holding a path separator.</exception>
    public static string DataFolderName
    {
        get => s_dataFolderName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0 || value is "." or "..")
                throw new ArgumentException($"A data folder name is one plain folder name, got \"{value}\".", nameof(value));
            s_dataFolderName = value;
        }
    }

    /// <summary>The persistent data folder, ending with the directory separator; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = s_dataPath ??= DefaultDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Uses <paramref name="directory"/> as the data folder (tests, portable installs).</summary>
    public static void SetDataPath(string directory)
    {
        var full = Path.GetFullPath(directory);
        s_dataPath = full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
    }

    /// <summary>Desired frames per second; −1 leaves it to the platform (vsync).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Window width in pixels (1920 headless).</summary>
    public static int ScreenWidth { get; internal set; } = 1920;

    /// <summary>Window height in pixels (1080 headless).</summary>
    public static int ScreenHeight { get; internal set; } = 1080;

    /// <summary>True when no window exists (tests, simulations, servers).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>Asks the host to close the application after the current frame.</summary>
    public static void Quit() => IsQuitRequested = true;

    // Set from signal handlers and read by the loop on the main thread.
    private static volatile bool s_quitRequested;

    /// <summary>Whether <see cref="Quit"/> was called (from any thread).</summary>
    public static bool IsQuitRequested { get => s_quitRequested; internal set => s_quitRequested = value; }

    private static string? s_captureRequest;

    /// <summary>
    /// Asks the window to save this frame, as drawn at its end, as a PNG at <paramref name="path"/> (made absolute now);
    /// a later request in the same frame replaces it. Ignored with no window. Main thread only.
    /// </summary>
    public static void RequestCapture(string path) => s_captureRequest = Path.GetFullPath(path);

    // Backend: whether a capture was asked for since the last take.
    internal static bool HasCaptureRequest => s_captureRequest != null;

    // Backend: the capture asked for since the last call, if any.
    internal static string? TakeCaptureRequest()
    {
        var path = s_captureRequest;
        s_captureRequest = null;
        return path;
    }

    /// <summary>Backend: the window's size in pixels.</summary>
    public static void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// Queues work for the main thread; safe from any thread. The frame loop runs queued work at the start of the next frame,
    /// in the order it was posted.
    /// </summary>
    public static void Post(Action mainThreadWork)
    {
        ArgumentNullException.ThrowIfNull(mainThreadWork);
        s_posted.Enqueue(mainThreadWork);
    }

    internal static void DrainPosted()
    {
        // Only what was queued before this frame began: work that posts more runs next frame.
        int count = s_posted.Count;
        for (int i = 0; i < count && s_posted.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Error($"Queued work failed: {e}"); }
        }
    }

    internal static void ClearPosted() => s_posted.Clear();

    /// <summary>Back to the settings of a fresh process (see <see cref="ProcessState.Reset"/>).</summary>
    internal static void Reset()
    {
        s_posted.Clear();
        s_captureRequest = null;
        s_dataPath = null;
        s_dataFolderName = DEFAULT_DATA_FOLDER_NAME;
        Title = DEFAULT_TITLE;
        TargetFrameRate = -1;
        SetScreenSize(1920, 1080);
        IsHeadless = true;
        IsQuitRequested = false;
    }

    private static string DefaultDataPath()
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            root = Path.Combine(root, s_dataFolderName.ToLowerInvariant());
        }
        else
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), s_dataFolderName);
        }
        return Path.GetFullPath(root) + Path.DirectorySeparatorChar;
    }
}
