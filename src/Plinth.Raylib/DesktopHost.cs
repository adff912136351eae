using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Plinth.Raylib;

/// <summary>
/// Runs the game in a desktop window titled <see cref="App.Title"/>: opens it (resizable, vsync, F11 toggles fullscreen),
/// boots a scene and calls <see cref="Engine.Tick"/> once per frame with the frame time, feeding the keys,
/// the mouse buttons and the window size to the engine. Main thread only; one host at a time.
/// <code>
/// if (!DesktopHost.IsDisplayAvailable(out var why)) { Console.Error.WriteLine(why); return 1; }
/// using var host = new DesktopHost(new DesktopOptions { Frames = 120, ScreenshotPath = "out.png" });
/// host.Run("Main");
/// </code>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static readonly (Key Key, RlKey Raylib)[] s_keyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> s_keyByCode = s_keyMap.GroupBy(m => (int)m.Raylib).ToDictionary(g => g.Key, g => g.First().Key);
    private readonly DesktopOptions _options;
    private RaylibRenderer? _renderer;
    private bool _windowOpen;

    /// <summary>Prepares a host; nothing opens until <see cref="Run"/>.</summary>
    public DesktopHost(DesktopOptions? options = null)
    {
        _options = options ?? new DesktopOptions();
        if (_options.Width < 1 || _options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), $"The window needs a positive size, got {_options.Width}×{_options.Height}.");
        if (_options.Frames is < 1) throw new ArgumentOutOfRangeException(nameof(options), $"Frames must be at least 1, got {_options.Frames}.");
        if (_options.DrawnFrames is < 1) throw new ArgumentOutOfRangeException(nameof(options), $"DrawnFrames must be at least 1, got {_options.DrawnFrames}.");
    }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>True when the screenshot asked for in the options was written.</summary>
    public bool ScreenshotWritten => _renderer?.CaptureWritten ?? false;

    /// <summary>
    /// Whether a window can be opened here. On Linux and the BSDs that needs DISPLAY or WAYLAND_DISPLAY; elsewhere
    /// a desktop is assumed. When false, <paramref name="message"/> is one line saying how to run instead.
    /// </summary>
    public static bool IsDisplayAvailable(out string message)
    {
        message = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        message = "No display found (DISPLAY and WAYLAND_DISPLAY are not set): run with --headless, or under a virtual display: xvfb-run -a -s \"-screen 0 1920x1080x24\" <command>";
        return false;
    }

    /// <summary>
    /// Opens the window, boots <paramref name="scene"/> and runs frames until the window is closed, the game calls
    /// <see cref="App.Quit"/>, or the frame count of the options is reached; then closes the window. A null scene
    /// keeps the scene already loaded and running (a state reached on the headless host, then shown and captured).
    /// Throws <see cref="InvalidOperationException"/> when no display is available.
    /// </summary>
    public void Run(string? scene)
    {
        if (!IsDisplayAvailable(out var why)) throw new InvalidOperationException(why);
        Open();
        try
        {
            if (scene != null) Engine.Boot(scene);
            Loop();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Frames per second assumed when the display reports no refresh rate.</summary>
    public const int FALLBACK_FRAMES_PER_SECOND = 60;

    /// <summary>
    /// The frame cap to give the window for <paramref name="targetFrameRate"/> (<see cref="App.TargetFrameRate"/>): a
    /// positive target as it is; the platform default (0 or less) is the display's refresh rate
    /// (<paramref name="refreshRate"/>, per second), or <see cref="FALLBACK_FRAMES_PER_SECOND"/> when the display reports
    /// none, so a still screen never spins the processor. A fixed-step capture (<paramref name="capture"/>) runs uncapped
    /// (0): its frames are not shown to anyone in real time.
    /// </summary>
    public static int FramesPerSecondFor(int targetFrameRate, int refreshRate, bool capture)
    {
        if (targetFrameRate > 0) return targetFrameRate;
        if (capture) return 0;
        return refreshRate > 0 ? refreshRate : FALLBACK_FRAMES_PER_SECOND;
    }

    /// <summary>Closes the window if it is still open.</summary>
    public void Dispose() => Close();

    private void Open()
    {
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= Raylib_cs.ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.SetConfigFlags(flags);
        // Raylib cannot be trusted to stop on a display it could not reach: make sure of the display first.
        using (DisplayConnection.Open())
            RL.InitWindow(_options.Width, _options.Height, App.Title);
        // Nor does it stop on a window the display would not make: past that, every call would reach a window that is not there.
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened: the display refused it (it needs OpenGL 3.3).");
        _windowOpen = true;
        RL.SetExitKey(RlKey.Null);
        RL.SetWindowMinSize(320, 180);
        if (App.Icon is { } paintIcon) SetIcon(paintIcon());
        if (_options.Fullscreen) RL.ToggleBorderlessWindowed();
        App.IsHeadless = false;
        App.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        _renderer = new RaylibRenderer();
        Engine.Renderer = _renderer;
        Audio.AudioSystem.Device = RaylibAudioDevice.TryCreate();
    }

    private static unsafe void SetIcon(Plinth.Graphics.Image icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // Raylib copies the pixels into the window system's icon; the image only has to live for the call.
            RL.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private void Loop()
    {
        var targetFps = int.MinValue;
        while (!RL.WindowShouldClose() && !App.IsQuitRequested)
        {
            if (_options.Frames is { } limit && FramesRun >= limit) break;
            if (App.TargetFrameRate != targetFps)
            {
                targetFps = App.TargetFrameRate;
                RL.SetTargetFPS(FramesPerSecondFor(targetFps, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()), _options.FrameSeconds != null));
            }

            if (RL.IsKeyPressed(RlKey.F11)) RL.ToggleBorderlessWindowed();
            App.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            FeedInput();
            var last = _options.Frames is { } n && FramesRun == n - 1;
            _renderer!.IsDrawing = !(_options.Frames is { } total && _options.DrawnFrames is { } drawn && FramesRun < total - drawn);
            if (last && _options.ScreenshotPath is { } path) _renderer!.RequestCapture(Path.GetFullPath(path));
            var dt = FramesRun == 0 ? 0f : _options.FrameSeconds ?? RL.GetFrameTime();
            Engine.Tick(dt);
            FramesRun++;
        }
    }

    private static void FeedInput()
    {
        FeedKeys(static () => RL.GetKeyPressed(), static k => RL.IsKeyPressed((RlKey)k), static k => RL.IsKeyDown((RlKey)k));

        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) Input.ReportMouseDown(0);
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Right)) Input.ReportMouseDown(1);
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Middle)) Input.ReportMouseDown(2);
    }

    /// <summary>
    /// Feeds the engine the keys of one frame: every press the backend queued since the last frame
    /// (<paramref name="nextPressed"/> gives Raylib key codes until it gives 0), then each key's pressed and held state.
    /// A tap that went down and up between two frames is in the queue only, and still counts as a key down. Main thread only.
    /// </summary>
    public static void FeedKeys(Func<int> nextPressed, Func<int, bool> isPressed, Func<int, bool> isDown)
    {
        ArgumentNullException.ThrowIfNull(nextPressed);
        ArgumentNullException.ThrowIfNull(isPressed);
        ArgumentNullException.ThrowIfNull(isDown);
        // The backend's queue is bounded; a burst beyond it stops at the first empty answer.
        for (var i = 0; i < MAX_QUEUED_PRESSES; i++)
        {
            var code = nextPressed();
            if (code == 0) break;
            if (s_keyByCode.TryGetValue(code, out var key)) Input.ReportKeyDown(key);
        }
        foreach (var (key, raylib) in s_keyMap)
        {
            if (isPressed((int)raylib)) Input.ReportKeyDown(key);
            Input.ReportKeyHeld(key, isDown((int)raylib));
        }
    }

    /// <summary>Most presses read from the backend's queue in one frame.</summary>
    public const int MAX_QUEUED_PRESSES = 64;

    private void Close()
    {
        if (!_windowOpen) return;
        _windowOpen = false;
        if (ReferenceEquals(Engine.Renderer, _renderer)) Engine.Renderer = null;
        _renderer?.Dispose();
        Audio.AudioSystem.Device = new Audio.NullAudioDevice();
        RL.CloseWindow();
        App.IsHeadless = true;
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            RlKey? raylib = name switch
            {
                "Alpha0" => RlKey.Zero,
                "Alpha1" => RlKey.One,
                "Alpha2" => RlKey.Two,
                "Alpha3" => RlKey.Three,
                "Alpha4" => RlKey.Four,
                "Alpha5" => RlKey.Five,
                "Alpha6" => RlKey.Six,
                "Alpha7" => RlKey.Seven,
                "Alpha8" => RlKey.Eight,
                "Alpha9" => RlKey.Nine,
                _ => Enum.TryParse<RlKey>(name, out var k) ? k : null,
            };
            if (raylib is { } r) map.Add((key, r));
        }

        return map.ToArray();
    }
}
