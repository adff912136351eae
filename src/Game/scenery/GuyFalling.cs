using Plinth;
using Plinth.Graphics;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>Thrown off by the wind: the nib leaves its block, flails and falls; it never ends by itself.</summary>
public sealed class GuyFalling : IGuyState
{
    /// <summary>The falling pose.</summary>
    public const int STATE = 2;

    /// <summary>Height below which a falling nib is gone, world units.</summary>
    public const float LOST_BELOW = -15f;

    /// <summary>The fun fact a fall counts for.</summary>
    public const string FUN_FACT = "nib_fall";

    private readonly Animator? _animator;
    private readonly Transform _transform;

    /// <summary>The fall of the nib at <paramref name="transform"/>.</summary>
    public GuyFalling(Transform transform, Animator? animator)
    {
        _transform = transform;
        _animator = animator;
    }

    /// <inheritdoc />
    public event EventHandler? ActionEnded
    {
        add { }
        remove { }
    }

    /// <inheritdoc />
    public void Enter()
    {
        _transform.SetParent(null, keepWorld: true);
        _animator?.SetInteger(Guy.STATE, STATE);
        _animator?.SetFloat(Guy.SPEED_Y, 1f);
        FunFacts.Instance.Record(FUN_FACT);
    }

    /// <inheritdoc />
    public void Update()
    {
        if (_transform.Position.Y < LOST_BELOW && _transform.Object.GetComponent<Guy>() is { IsDestroyed: false } guy) guy.VDestroyBehaviour();
    }

    /// <inheritdoc />
    public void Exit() { }
}
