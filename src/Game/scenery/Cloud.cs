using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A cloud of puffs growing outward from its centre, smaller and smaller; paler the further it is.</summary>
public class Cloud : EnvironmentElement
{
    /// <summary>Width of a puff at scale 1, in the cloud's local units.</summary>
    private const float PUFF_WIDTH = 7.81f;

    /// <summary>Puffs of the left side, from the centre outward (set on the template).</summary>
    internal Transform[] _childrenLeft = [];

    /// <summary>Puffs of the right side, from the centre outward (set on the template).</summary>
    internal Transform[] _childrenRight = [];

    /// <summary>Depth behind which a cloud is drawn at its palest, world z.</summary>
    internal float _farDepth = 45f;

    /// <inheritdoc />
    public override void Generate()
    {
        foreach (var p in _childrenLeft) p.Object.SetActive(false);
        foreach (var p in _childrenRight) p.Object.SetActive(false);
        var k = Rng.Range(1, 3);
        if (k == 2)
        {
            Build(_childrenRight, 1f);
            Build(_childrenLeft, -1f);
        }
        else
        {
            Build(_childrenRight, Sign(Rng.Range(-1f, 1.01f)));
        }

        Haze();
    }

    private void Build(Transform[] puffs, float d)
    {
        var b = Rng.Range(0.65f, 0.75f);
        var s = Rng.Range(1.25f, 1.5f) * 4f;
        Transform.LocalScale = new Vector3(s, s, s);
        var count = Rng.Range(1, 5);
        var offset = 0f;
        for (var i = 0; i < count && i < puffs.Length; i++)
        {
            var e = Rng.Range(-0.5f, 0.5f);
            var size = MathF.Pow(b, i + 1 + e) * s / Transform.LocalScale.X;
            var gap = Rng.Range(0.5f * d, 0.9f * d);
            var lift = Rng.Range(0f, 1f);
            var g = size * PUFF_WIDTH * 0.5f;
            offset = gap + offset + g * d;
            var p = puffs[i];
            p.Object.SetActive(true);
            p.LocalPosition = new Vector3(offset, lift + g - PUFF_WIDTH * 0.5f, 0f);
            p.LocalScale = new Vector3(size, size, size);
        }
    }

    /// <summary>Far clouds fade into the sky: a deeper cloud is drawn fainter.</summary>
    private void Haze()
    {
        var t = Math.Clamp(Transform.Position.Z / _farDepth, 0f, 1f);
        var tint = new Color(1f, 1f, 1f, 1f - 0.45f * t);
        foreach (var r in Object.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.Color = tint;
    }
}
