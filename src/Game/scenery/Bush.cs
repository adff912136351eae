using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A bush on one of the ground's slots: a random colour and size; later bushes are drawn behind earlier ones.</summary>
public class Bush : EnvironmentElement
{
    /// <summary>How many bushes were planted since the last planting began.</summary>
    public static int spriteIndex;

    /// <summary>The colours a bush may take (set on the template).</summary>
    internal Color[] _colors = [];

    /// <summary>The bush's picture (set on the template).</summary>
    internal SpriteRenderer? _spriteRenderer;

    /// <inheritdoc />
    public override void Generate()
    {
        if (_spriteRenderer == null) return;
        if (_colors.Length > 0) _spriteRenderer.Color = _colors[Rng.Range(0, _colors.Length)];
        var s = Rng.Range(0.35f, 1.25f) * 1.5f;
        Transform.LocalScale = new Vector3(s, s, s);
        _spriteRenderer.SortingOrder -= spriteIndex * 2;
        spriteIndex++;
    }
}
