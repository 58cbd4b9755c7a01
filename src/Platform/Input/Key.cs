namespace Snowdrift.Platform.Input;

/// <summary>Keyboard keys the game and the debug tools read.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>A (letter keys).</summary>
    A,
    /// <summary>B (letter keys).</summary>
    B,
    /// <summary>C (letter keys).</summary>
    C,
    /// <summary>D (letter keys).</summary>
    D,
    /// <summary>E (letter keys).</summary>
    E,
    /// <summary>F (letter keys).</summary>
    F,
    /// <summary>G (letter keys).</summary>
    G,
    /// <summary>H (letter keys).</summary>
    H,
    /// <summary>I (letter keys).</summary>
    I,
    /// <summary>J (letter keys).</summary>
    J,
    /// <summary>K (letter keys).</summary>
    K,
    /// <summary>L (letter keys).</summary>
    L,
    /// <summary>M (letter keys).</summary>
    M,
    /// <summary>N (letter keys).</summary>
    N,
    /// <summary>O (letter keys).</summary>
    O,
    /// <summary>P (letter keys).</summary>
    P,
    /// <summary>Q (letter keys).</summary>
    Q,
    /// <summary>R (letter keys).</summary>
    R,
    /// <summary>S (letter keys).</summary>
    S,
    /// <summary>T (letter keys).</summary>
    T,
    /// <summary>U (letter keys).</summary>
    U,
    /// <summary>V (letter keys).</summary>
    V,
    /// <summary>W (letter keys).</summary>
    W,
    /// <summary>X (letter keys).</summary>
    X,
    /// <summary>Y (letter keys).</summary>
    Y,
    /// <summary>Z (letter keys).</summary>
    Z,
    /// <summary>D0 (digit keys of the main block).</summary>
    D0,
    /// <summary>D1 (digit keys of the main block).</summary>
    D1,
    /// <summary>D2 (digit keys of the main block).</summary>
    D2,
    /// <summary>D3 (digit keys of the main block).</summary>
    D3,
    /// <summary>D4 (digit keys of the main block).</summary>
    D4,
    /// <summary>D5 (digit keys of the main block).</summary>
    D5,
    /// <summary>D6 (digit keys of the main block).</summary>
    D6,
    /// <summary>D7 (digit keys of the main block).</summary>
    D7,
    /// <summary>D8 (digit keys of the main block).</summary>
    D8,
    /// <summary>D9 (digit keys of the main block).</summary>
    D9,
    /// <summary>Left (arrow keys).</summary>
    Left,
    /// <summary>Right (arrow keys).</summary>
    Right,
    /// <summary>Up (arrow keys).</summary>
    Up,
    /// <summary>Down (arrow keys).</summary>
    Down,
    /// <summary>F1 (function keys).</summary>
    F1,
    /// <summary>F2 (function keys).</summary>
    F2,
    /// <summary>F3 (function keys).</summary>
    F3,
    /// <summary>F4 (function keys).</summary>
    F4,
    /// <summary>F5 (function keys).</summary>
    F5,
    /// <summary>F6 (function keys).</summary>
    F6,
    /// <summary>F7 (function keys).</summary>
    F7,
    /// <summary>F8 (function keys).</summary>
    F8,
    /// <summary>F9 (function keys).</summary>
    F9,
    /// <summary>F10 (function keys).</summary>
    F10,
    /// <summary>F11 (function keys).</summary>
    F11,
    /// <summary>F12 (function keys).</summary>
    F12,
    /// <summary>Escape (other keys).</summary>
    Escape,
    /// <summary>Space (other keys).</summary>
    Space,
    /// <summary>Enter (other keys).</summary>
    Enter,
    /// <summary>Tab (other keys).</summary>
    Tab,
    /// <summary>Backspace (other keys).</summary>
    Backspace,
    /// <summary>Delete (other keys).</summary>
    Delete,
    /// <summary>Insert (other keys).</summary>
    Insert,
    /// <summary>Home (other keys).</summary>
    Home,
    /// <summary>End (other keys).</summary>
    End,
    /// <summary>PageUp (other keys).</summary>
    PageUp,
    /// <summary>PageDown (other keys).</summary>
    PageDown,
    /// <summary>LeftShift (modifiers).</summary>
    LeftShift,
    /// <summary>RightShift (modifiers).</summary>
    RightShift,
    /// <summary>LeftControl (modifiers).</summary>
    LeftControl,
    /// <summary>RightControl (modifiers).</summary>
    RightControl,
    /// <summary>LeftAlt (modifiers).</summary>
    LeftAlt,
    /// <summary>RightAlt (modifiers).</summary>
    RightAlt,
    /// <summary>Minus (punctuation keys).</summary>
    Minus,
    /// <summary>Equal (punctuation keys).</summary>
    Equal,
    /// <summary>Comma (punctuation keys).</summary>
    Comma,
    /// <summary>Period (punctuation keys).</summary>
    Period,
    /// <summary>Slash (punctuation keys).</summary>
    Slash,
    /// <summary>Semicolon (punctuation keys).</summary>
    Semicolon,
    /// <summary>Apostrophe (punctuation keys).</summary>
    Apostrophe,
    /// <summary>LeftBracket (punctuation keys).</summary>
    LeftBracket,
    /// <summary>RightBracket (punctuation keys).</summary>
    RightBracket,
    /// <summary>Backslash (punctuation keys).</summary>
    Backslash,
    /// <summary>Grave (punctuation keys).</summary>
    Grave,
}
