using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>The paint of a storey: one of its pictures, tinted with the owner's colour.</summary>
public class Pattern : BlockElement
{
    /// <summary>The pictures to pick from (set on the template).</summary>
    internal Sprite[] _sprites = [];

    /// <summary>The renderer showing the picked picture (set on the template).</summary>
    internal SpriteRenderer? _spriteRenderer;

    /// <summary>The owner's colour; the paint follows it at once.</summary>
    public override Color Color
    {
        get => base.Color;
        set
        {
            base.Color = value;
            if (_spriteRenderer != null) _spriteRenderer.Color = value;
        }
    }

    /// <inheritdoc />
    public override void Generate()
    {
        if (_sprites.Length == 0 || _spriteRenderer == null) return;
        _spriteRenderer.Sprite = _sprites[Rng.Range(0, _sprites.Length)];
        _spriteRenderer.Color = Color;
    }
}
