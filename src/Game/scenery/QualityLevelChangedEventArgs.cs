namespace Vantora.GameLogic;

/// <summary>The quality level moved: the new level (1 to 5) and its relative value (0 to 1).</summary>
public sealed class QualityLevelChangedEventArgs : EventArgs
{
    /// <summary>The new level and its relative value.</summary>
    public QualityLevelChangedEventArgs(int qualityLevel, float relativeQuality)
    {
        QualityLevel = qualityLevel;
        RelativeQuality = relativeQuality;
    }

    /// <summary>The new level, 1 to 5.</summary>
    public int QualityLevel { get; }

    /// <summary>The new level relative to the range: 0 at level 1, 1 at level 5.</summary>
    public float RelativeQuality { get; }
}
