using System.Globalization;
using Plinth;
using Plinth.UI;

namespace Vantora.GameLogic;

/// <summary>Measures the frame rate four times a second, carrying the excess time into the next measurement. An engine script: pausing never stops it.</summary>
public class FPSMeasurer : Script
{
    /// <summary>Measurements per second.</summary>
    public const float UPDATE_RATE = 4.0f;

    /// <summary>Shows the rate (set on the object; a development control).</summary>
    internal UiText? _fpsText;

    /// <summary>Seconds accumulated toward the next measurement.</summary>
    internal float _tx;

    /// <summary>Frames counted toward the next measurement.</summary>
    internal float _frameCount;

#pragma warning disable CS0169, CS0414 // kept for the records; nothing reads it
    private static int _currentRun;
#pragma warning restore CS0169, CS0414

    /// <summary>The last measured rate, frames per second; 0 before the first measurement.</summary>
    public static float CurrentFPS { get; internal set; }

    /// <inheritdoc />
    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    /// <summary>Counts one frame of <paramref name="frameSeconds"/>.</summary>
    internal void Tick(float frameSeconds)
    {
        _frameCount += 1f;
        _tx += frameSeconds;
        if (_tx < 1f / UPDATE_RATE) return;
        CurrentFPS = _frameCount / _tx;
        if (_fpsText != null) _fpsText.Text = CurrentFPS.ToString("0", CultureInfo.InvariantCulture);
        _frameCount = 0f;
        _tx -= 1f / UPDATE_RATE;
    }
}
