using Plinth;

namespace Vantora.GameLogic;

/// <summary>
/// Moves the global quality level between 1 and 5, one step per check: it samples the measured frame rate,
/// averages it over each check period, steps down below the target average and up at or above the increase
/// threshold, and waits before trying again a level that was just undone. The level is process-wide and
/// survives scene reloads. An engine script: pausing never stops it. Main thread only.
/// </summary>
public class QualityScaler : Script
{
    /// <summary>The lowest level.</summary>
    public const int QUALITY_LEVEL_MIN = 1;

    /// <summary>The best level.</summary>
    public const int QUALITY_LEVEL_MAX = 5;

    /// <summary>Below this average, frames per second, the level goes down.</summary>
    internal float _targetFPSAverage = 50f;

    /// <summary>At or above this average, frames per second, the level may go up.</summary>
    internal float _minFPSBeforeIncreasing = 58f;

    /// <summary>Samples of the frame rate taken per second.</summary>
    internal float _samplesPerSecond = 4f;

    /// <summary>Seconds between two checks.</summary>
    internal float _scaleCheckFrequency = 3f;

    /// <summary>Least seconds after an increase before the same level is tried again.</summary>
    internal float _allowNewIncreaseCheckAfter = 30f;

    internal float _tSample;
    internal float _tScale;
    internal float _tIncrease;
    internal List<float> _samples = new();
    internal int _lastTriedQualityLevel;

    /// <summary>Raised after the level changed; the sender is the scaler.</summary>
    public static event EventHandler<QualityLevelChangedEventArgs>? QualityLevelChanged;

    /// <summary>The current level, 1 to 5; 0 until the first scaler of the process wakes.</summary>
    public static int QualityLevel { get; set; }

    /// <summary>The level relative to its range: 0 at level 1, 0.25 per level, 1 at level 5.</summary>
    public static float RelativeQualityLevel => Math.Clamp((QualityLevel - 1) * 0.25f, 0f, 1f);

    /// <summary>Forgets the level, its listeners and the measured rate, as a fresh start of the app would (tests, benchmarks).</summary>
    internal static void ResetProcessState()
    {
        QualityLevel = 0;
        QualityLevelChanged = null;
        FPSMeasurer.CurrentFPS = 0f;
        QualityAdapterResolution._baseScreenWidth = 0;
        QualityAdapterResolution._baseScreenHeight = 0;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _samples = new List<float>();
        if (QualityLevel == 0) QualityLevel = QUALITY_LEVEL_MAX;
    }

    /// <inheritdoc />
    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    /// <summary>Advances the timers by one frame of <paramref name="frameSeconds"/>: a sample when due, a check when due.</summary>
    internal void Tick(float frameSeconds)
    {
        _tSample += frameSeconds;
        _tScale += frameSeconds;
        _tIncrease += frameSeconds;
        if (_tSample >= 1f / _samplesPerSecond)
        {
            _tSample = 0f;
            _samples.Add(FPSMeasurer.CurrentFPS);
        }

        if (_tScale >= _scaleCheckFrequency)
        {
            _tScale = 0f;
            Check();
        }
    }

    /// <summary>The level check over the samples since the last one. A check without samples leaves the level as it is.</summary>
    internal void Check()
    {
        if (_samples.Count == 0) return;
        var sum = 0f;
        foreach (var s in _samples) sum += s;
        var average = sum / _samples.Count;
        _samples.Clear();
        var old = QualityLevel;
        if (average < _targetFPSAverage && old > QUALITY_LEVEL_MIN)
        {
            QualityLevel = Math.Clamp(old - 1, QUALITY_LEVEL_MIN, QUALITY_LEVEL_MAX);
        }
        else if (average >= _minFPSBeforeIncreasing && old <= QUALITY_LEVEL_MAX - 1
                 && (_lastTriedQualityLevel != old + 1 || _tIncrease >= _allowNewIncreaseCheckAfter))
        {
            QualityLevel = Math.Clamp(old + 1, QUALITY_LEVEL_MIN, QUALITY_LEVEL_MAX);
            _tIncrease = 0f;
            _lastTriedQualityLevel = QualityLevel;
        }

        if (QualityLevel != old) QualityLevelChanged?.Invoke(this, new QualityLevelChangedEventArgs(QualityLevel, RelativeQualityLevel));
    }
}
