using Plinth;

namespace Vantora.GameLogic;

/// <summary>Turns the quality level into a setting: applied at start, then again at every level change. An engine script.</summary>
public class QualityListener : Script
{
    /// <summary>Subscribes to level changes.</summary>
    protected override void Awake() => QualityScaler.QualityLevelChanged += OnQualityLevelChangedHandler;

    /// <summary>Applies the current level.</summary>
    protected override void Start() => ApplyLevel(QualityScaler.RelativeQualityLevel);

    /// <summary>Removes the subscription.</summary>
    protected override void OnDestroy() => QualityScaler.QualityLevelChanged -= OnQualityLevelChangedHandler;

    /// <summary>Applies a relative level: 0 at level 1, 1 at level 5.</summary>
    public virtual void ApplyLevel(float relativeLevel) { }

    /// <summary>Applies the new level.</summary>
    public virtual void OnQualityLevelChangedHandler(object? sender, QualityLevelChangedEventArgs args) => ApplyLevel(args.RelativeQuality);
}
