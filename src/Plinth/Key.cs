namespace Plinth;

/// <summary>
/// Keyboard keys the game and the hosts read, by position on a US layout. The values are indices into the input
/// tables; their order carries no meaning. Read them on the main thread through <see cref="Input"/>.
/// </summary>
public enum Key
{
    /// <summary>The 1 key of the row above the letters (not the keypad).</summary>
    Alpha1,
    /// <summary>The 2 key of the row above the letters (not the keypad).</summary>
    Alpha2,
    /// <summary>The 3 key of the row above the letters (not the keypad).</summary>
    Alpha3,
    /// <summary>The 4 key of the row above the letters (not the keypad).</summary>
    Alpha4,
    /// <summary>The 5 key of the row above the letters (not the keypad).</summary>
    Alpha5,
    /// <summary>The 6 key of the row above the letters (not the keypad).</summary>
    Alpha6,
    /// <summary>The 7 key of the row above the letters (not the keypad).</summary>
    Alpha7,
    /// <summary>The 8 key of the row above the letters (not the keypad).</summary>
    Alpha8,
    /// <summary>The 9 key of the row above the letters (not the keypad).</summary>
    Alpha9,
    /// <summary>The 0 key of the row above the letters (not the keypad).</summary>
    Alpha0,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The main Enter (Return) key.</summary>
    Enter,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The A letter key.</summary>
    A,
    /// <summary>The B letter key.</summary>
    B,
    /// <summary>The C letter key.</summary>
    C,
    /// <summary>The D letter key.</summary>
    D,
    /// <summary>The E letter key.</summary>
    E,
    /// <summary>The F letter key.</summary>
    F,
    /// <summary>The G letter key.</summary>
    G,
    /// <summary>The H letter key.</summary>
    H,
    /// <summary>The I letter key.</summary>
    I,
    /// <summary>The J letter key.</summary>
    J,
    /// <summary>The K letter key.</summary>
    K,
    /// <summary>The L letter key.</summary>
    L,
    /// <summary>The M letter key.</summary>
    M,
    /// <summary>The N letter key.</summary>
    N,
    /// <summary>The O letter key.</summary>
    O,
    /// <summary>The P letter key.</summary>
    P,
    /// <summary>The Q letter key.</summary>
    Q,
    /// <summary>The R letter key.</summary>
    R,
    /// <summary>The S letter key.</summary>
    S,
    /// <summary>The T letter key.</summary>
    T,
    /// <summary>The U letter key.</summary>
    U,
    /// <summary>The V letter key.</summary>
    V,
    /// <summary>The W letter key.</summary>
    W,
    /// <summary>The X letter key.</summary>
    X,
    /// <summary>The Y letter key.</summary>
    Y,
    /// <summary>The Z letter key.</summary>
    Z,
    /// <summary>The F1 function key.</summary>
    F1,
    /// <summary>The F2 function key.</summary>
    F2,
    /// <summary>The F3 function key.</summary>
    F3,
    /// <summary>The F4 function key.</summary>
    F4,
    /// <summary>The F5 function key.</summary>
    F5,
    /// <summary>The F6 function key.</summary>
    F6,
    /// <summary>The F7 function key.</summary>
    F7,
    /// <summary>The F8 function key.</summary>
    F8,
    /// <summary>The F9 function key.</summary>
    F9,
    /// <summary>The F10 function key.</summary>
    F10,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The F12 function key.</summary>
    F12,
    /// <summary>The left Shift key (read held, with <see cref="Input.GetKey"/>).</summary>
    LeftShift,
    /// <summary>The right Shift key (read held, with <see cref="Input.GetKey"/>).</summary>
    RightShift,
}
