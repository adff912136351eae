namespace Plinth.UI;

/// <summary>How a <see cref="UiLayout"/> places its children.</summary>
public enum LayoutKind
{
    /// <summary>One column, top to bottom, each child at its own size.</summary>
    Vertical,

    /// <summary>One row, left to right, each child at its own size.</summary>
    Horizontal,

    /// <summary>Rows of equal cells, left to right then top to bottom; children take the cell size.</summary>
    Grid,
}
