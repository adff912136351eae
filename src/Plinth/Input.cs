namespace Plinth;

/// <summary>
/// Keyboard and mouse state of the current frame. A backend reports what it polled before each frame; tests simulate.
/// Main thread only.
/// </summary>
public static class Input
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] s_down = new bool[s_keyCount];
    private static readonly bool[] s_held = new bool[s_keyCount];
    private static readonly bool[] s_mouseDown = new bool[3];

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => (uint)key < (uint)s_keyCount && s_down[(int)key];

    /// <summary>Whether the key is held this frame.</summary>
    public static bool GetKey(Key key) => (uint)key < (uint)s_keyCount && (s_held[(int)key] || s_down[(int)key]);

    /// <summary>Whether mouse button <paramref name="button"/> (0 = primary) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < 3u && s_mouseDown[button];

    /// <summary>Makes the key go down in the next frame that runs (tests, scripted runs).</summary>
    public static void SimulateKeyDown(Key key) => ReportKeyDown(key);

    /// <summary>Makes the mouse button go down in the next frame that runs.</summary>
    public static void SimulateMouseDown(int button = 0) => ReportMouseDown(button);

    /// <summary>Backend: the key went down since the last frame.</summary>
    public static void ReportKeyDown(Key key)
    {
        if ((uint)key < (uint)s_keyCount) s_down[(int)key] = true;
    }

    /// <summary>Backend: whether the key is held now.</summary>
    public static void ReportKeyHeld(Key key, bool held)
    {
        if ((uint)key < (uint)s_keyCount) s_held[(int)key] = held;
    }

    /// <summary>Backend: a mouse button went down since the last frame.</summary>
    public static void ReportMouseDown(int button)
    {
        if ((uint)button < 3u) s_mouseDown[button] = true;
    }

    internal static void EndFrame()
    {
        Array.Clear(s_down);
        Array.Clear(s_mouseDown);
    }

    internal static void Reset()
    {
        EndFrame();
        Array.Clear(s_held);
    }
}
