using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A stone showing through the plaster: one of its pictures, untinted.</summary>
public class Stone : BlockElement
{
    /// <summary>The pictures to pick from (set on the template).</summary>
    internal Sprite[] _sprites = [];

    /// <summary>The renderer showing the picked picture (set on the template).</summary>
    internal SpriteRenderer? _spriteRenderer;

    /// <inheritdoc />
    public override void Generate()
    {
        if (_sprites.Length == 0 || _spriteRenderer == null) return;
        _spriteRenderer.Sprite = _sprites[Rng.Range(0, _sprites.Length)];
    }
}
