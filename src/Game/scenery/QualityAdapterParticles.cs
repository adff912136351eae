using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>Scales a particle system's particle budget with the quality level; a system whose budget is 0 is left alone.</summary>
public class QualityAdapterParticles : QualityListener
{
    /// <summary>The system (set on the object).</summary>
    internal ParticleSystem? _particleSystem;

    /// <summary>Particles at the lowest quality.</summary>
    internal int _minParticles = 8;

    /// <summary>Particles at the best quality.</summary>
    internal int _maxParticles = 40;

    /// <summary>Replaces <see cref="_minParticles"/> on this platform unless −1.</summary>
    internal int _minValueForAndroid = -1;

    /// <summary>Replaces <see cref="_maxParticles"/> on this platform unless −1.</summary>
    internal int _maxValueForAndroid = -1;

    /// <inheritdoc />
    public override void ApplyLevel(float relativeLevel)
    {
        if (_particleSystem == null || _particleSystem.IsDestroyed) return;
        var min = _minValueForAndroid != -1 ? _minValueForAndroid : _minParticles;
        var max = _maxValueForAndroid != -1 ? _maxValueForAndroid : _maxParticles;
        if (_particleSystem.MaxParticles > 0)
            _particleSystem.MaxParticles = min + (int)MathF.Round((max - min) * relativeLevel, MidpointRounding.ToEven);
    }
}
