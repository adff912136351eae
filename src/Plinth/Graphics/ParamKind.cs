namespace Plinth.Graphics;

/// <summary>The kind of an animator parameter.</summary>
public enum ParamKind
{
    /// <summary>A flag, false by default.</summary>
    Bool,

    /// <summary>A whole number, 0 by default.</summary>
    Int,

    /// <summary>A number, 0 by default.</summary>
    Float,

    /// <summary>A flag that stays set until a transition whose condition read it fires, or it is reset.</summary>
    Trigger,
}
