using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>Base of the pieces a facade is drawn with: patterns, stones, windows and balconies.</summary>
public abstract class BlockElement : GameBehaviour, IPlayerGeneratedElement
{
    /// <summary>Cells covered sideways (set on the template).</summary>
    internal int _size = 1;

    /// <summary>What the element is in the grid (set on the template).</summary>
    internal BlockElementType _type;

    private Color _color = Color.White;

    /// <summary>The owner's colour.</summary>
    public virtual Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <inheritdoc />
    public virtual int Size => _size;

    /// <inheritdoc />
    public virtual BlockElementType Type => _type;

    /// <inheritdoc />
    public new virtual Transform Transform => base.Transform;

    /// <inheritdoc />
    public abstract void Generate();
}
