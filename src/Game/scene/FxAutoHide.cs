using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>Switches a one-shot effect's object off once its particles are gone, so it can be shown again.</summary>
public sealed class FxAutoHide : Script
{
    private ParticleSystem? _particles;

    /// <inheritdoc />
    protected override void Awake() => _particles = Object.GetComponent<ParticleSystem>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_particles is { IsPlaying: false }) Object.SetActive(false);
    }
}
