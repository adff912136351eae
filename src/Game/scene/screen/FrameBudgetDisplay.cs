using System.Globalization;
using System.Text;
using Plinth;
using Plinth.UI;

namespace Vantora.GameScene;

/// <summary>
/// The frame budget, for developers: over the last second, the average and longest frame's work in milliseconds, the
/// frame rate, the shares of physics, logic and drawing, and the bytes the main thread allocated (its own text left
/// out). Turns the engine's frame measuring on while it is live. Reads the engine's figures; changes nothing else.
/// </summary>
public sealed class FrameBudgetDisplay : Script
{
    /// <summary>Seconds of frames summed in each reading.</summary>
    public const float WINDOW_SECONDS = 1f;

    private readonly StringBuilder _builder = new(192);
    private long _seenFrame;
    private long _ownBytes;
    private int _frames;
    private float _elapsed;
    private double _frameMs, _maxMs, _physicsMs, _renderMs;
    private long _bytes;

    /// <summary>The text the reading is written to.</summary>
    public UiText? Text { get; set; }

    /// <summary>The last reading shown (empty before the first second is over).</summary>
    public string Reading => Text?.Text ?? "";

    /// <inheritdoc />
    protected override void OnEnable() => FrameStats.IsEnabled = true;

    /// <inheritdoc />
    protected override void OnDisable() => FrameStats.IsEnabled = false;

    /// <inheritdoc />
    protected override void Update()
    {
        if (FrameStats.MeasuredFrames != _seenFrame)
        {
            _seenFrame = FrameStats.MeasuredFrames;
            var f = FrameStats.Last;
            _frames++;
            _frameMs += f.FrameMs;
            _maxMs = Math.Max(_maxMs, f.FrameMs);
            _physicsMs += f.PhysicsMs;
            _renderMs += f.RenderMs;
            // The text written last frame is this display's own allocation, not the game's.
            _bytes += Math.Max(0, f.AllocatedBytes - _ownBytes);
            _ownBytes = 0;
        }
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < WINDOW_SECONDS || _frames == 0) return;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Show();
        _ownBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _elapsed = 0f;
        _frames = 0;
        _frameMs = _maxMs = _physicsMs = _renderMs = 0.0;
        _bytes = 0;
    }

    private void Show()
    {
        if (Text is null) return;
        double average = _frameMs / _frames;
        double work = Math.Max(_frameMs, 1e-9);
        double physics = _physicsMs / work, render = _renderMs / work, logic = Math.Max(0.0, 1.0 - physics - render);
        var c = CultureInfo.InvariantCulture;
        _builder.Clear();
        _builder.Append(c, $"frame {average:0.00} ms, longest {_maxMs:0.00} ms, {_frames / Math.Max(_elapsed, 1e-6f):0} fps\n");
        _builder.Append(c, $"physics {physics:0%}  logic {logic:0%}  render {render:0%}\n");
        _builder.Append(c, $"allocated {FormatBytes(_bytes)} in the last second");
        Text.Text = _builder.ToString();
    }

    private static string FormatBytes(long bytes) => bytes switch
    {
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };
}
