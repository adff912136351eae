using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A tree planted along the ground: a random kind, size and side; each one planted later stands behind the earlier ones.</summary>
public class BigTree : EnvironmentElement
{
    /// <summary>How many trees were planted since the last planting began.</summary>
    public static int spriteIndex;

    /// <summary>The kinds of tree (set on the template).</summary>
    internal Sprite[] _sprites = [];

    /// <summary>The tree's picture (set on the template).</summary>
    internal SpriteRenderer? _renderer;

    /// <inheritdoc />
    public override void Generate()
    {
        var s = Rng.Range(1f, 1.75f) * 1.35f;
        var x = Rng.Range(-1f, 1.01f) < 0f ? -s : s;
        Transform.LocalScale = new Vector3(x, s, s);
        if (_renderer == null) return;
        if (_sprites.Length > 0) _renderer.Sprite = _sprites[Rng.Range(0, _sprites.Length)];
        _renderer.SortingOrder -= spriteIndex * 3;
        spriteIndex++;
    }
}
