using Plinth;

namespace Vantora.GameLogic;

/// <summary>Sets the clouds' spawn rate from the quality level once per scene load: fewer clouds on a slow box. The mountain stays hidden.</summary>
public class QualityAdapterEnvironment : QualityListener
{
    /// <summary>The far mountain (set on the object); always hidden.</summary>
    internal SceneObject? _mountain;

    /// <summary>The spawner whose cloud rule is tuned (set on the object).</summary>
    internal EnvironmentSpawner? _spawner;

    /// <summary>Index of the clouds' rule in the spawner's table.</summary>
    internal int _cloudIndex;

    /// <summary>Rise between cloud checks at the lowest quality, world units.</summary>
    internal int _cloudMaxFrequency = 20;

    /// <summary>Rise between cloud checks at the best quality, world units.</summary>
    internal int _cloudMinFrequency = 6;

    /// <summary>Hides the mountain; it listens to no level change.</summary>
    protected override void Awake() => _mountain?.SetActive(false);

    /// <inheritdoc />
    public override void ApplyLevel(float relativeLevel)
    {
        if (_spawner == null) return;
        var rule = _spawner.GetDefinitionAt(_cloudIndex);
        rule.frequency = _cloudMaxFrequency - (_cloudMaxFrequency - _cloudMinFrequency) * relativeLevel;
        _spawner.ChangeDefinition(_cloudIndex, rule);
    }
}
