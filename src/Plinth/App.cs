using System.Collections.Concurrent;

namespace Plinth;

/// <summary>Process-wide application facts and the queue that brings work from other threads to the main thread.</summary>
public static class App
{
    private static readonly ConcurrentQueue<Action> s_posted = new();
    private static string? s_dataPath;
    private static string? s_configPath;
    private static string? s_statePath;
    private static string s_dataFolderName = DEFAULT_DATA_FOLDER_NAME;

    /// <summary>The data folder's name until the game names its own (see <see cref="DataFolderName"/>).</summary>
    public const string DEFAULT_DATA_FOLDER_NAME = "plinth";

    /// <summary>The window title until the game gives its own.</summary>
    public const string DEFAULT_TITLE = "Plinth";

    /// <summary>The name the game shows in its window title bar; the game sets it at start-up, before a host opens a window.</summary>
    public static string Title { get; set; } = DEFAULT_TITLE;

    /// <summary>
    /// Paints the window's icon (RGBA), called once when a window opens, so a run without a window never paints it;
    /// null leaves the platform's. The game sets it at start-up, before a host opens a window.
    /// </summary>
    public static Func<Graphics.Image>? Icon { get; set; }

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

    /// <summary>
    /// The folder of the settings a person may edit or carry to another machine (preferences, service settings), ending
    /// with the directory separator; created on first use. <c>$XDG_CONFIG_HOME/&lt;name in lower case&gt;</c> on Linux and
    /// the BSDs, the data folder elsewhere; the data folder itself after <see cref="SetDataPath"/>.
    /// </summary>
    public static string PersistentConfigPath
    {
        get
        {
            var path = s_configPath ??= DefaultFolder("XDG_CONFIG_HOME", ".config");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// The folder of what a run leaves behind for whoever looks into a problem (log files, crash reports), ending with the
    /// directory separator; created on first use. <c>$XDG_STATE_HOME/&lt;name in lower case&gt;</c> on Linux and the BSDs,
    /// the data folder elsewhere; the data folder itself after <see cref="SetDataPath"/>.
    /// </summary>
    public static string PersistentStatePath
    {
        get
        {
            var path = s_statePath ??= DefaultFolder("XDG_STATE_HOME", Path.Combine(".local", "state"));
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// Uses <paramref name="directory"/> as the data folder, and as the settings and state folders too (tests, portable
    /// installs, a second screen on one machine): everything of the run then lives in that one folder.
    /// </summary>
    public static void SetDataPath(string directory)
    {
        var full = Path.GetFullPath(directory);
        s_dataPath = full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
        s_configPath = s_dataPath;
        s_statePath = s_dataPath;
    }

    /// <summary>
    /// The path of the settings file <paramref name="fileName"/> in <see cref="PersistentConfigPath"/>. Settings files used
    /// to live in the data folder: a file found only there is moved over first (once), so nobody's settings are lost.
    /// A move that fails is reported and the old file is read where it is.
    /// </summary>
    public static string ConfigFile(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        string target = Path.Combine(PersistentConfigPath, fileName);
        string old = Path.Combine(s_dataPath ?? DefaultDataPath(), fileName);
        if (string.Equals(Path.GetFullPath(old), Path.GetFullPath(target), StringComparison.Ordinal) || File.Exists(target) || !File.Exists(old))
            return target;
        try
        {
            File.Move(old, target);
            Log.Info($"Moved {fileName} from {Path.GetDirectoryName(old)} to {PersistentConfigPath}.");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move {old} to {target} ({e.Message}); reading it where it is.");
            return old;
        }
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
        s_configPath = null;
        s_statePath = null;
        s_dataFolderName = DEFAULT_DATA_FOLDER_NAME;
        Title = DEFAULT_TITLE;
        Icon = null;
        TargetFrameRate = -1;
        SetScreenSize(1920, 1080);
        IsHeadless = true;
        IsQuitRequested = false;
    }

    private static string DefaultDataPath() => DefaultFolder("XDG_DATA_HOME", Path.Combine(".local", "share"));

    // The XDG base folder named by the variable (or its usual place under the home folder) on Linux and the BSDs; the
    // platform's local application data elsewhere, where data, settings and state share one folder.
    private static string DefaultFolder(string xdgVariable, string homeRelative)
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
            root = Path.Combine(root, s_dataFolderName.ToLowerInvariant());
        }
        else
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), s_dataFolderName);
        }
        return Path.GetFullPath(root) + Path.DirectorySeparatorChar;
    }
}
