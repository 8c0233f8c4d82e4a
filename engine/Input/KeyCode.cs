namespace Engine.Input;

/// <summary>The keyboard keys the engine reports. Backends map their own key codes onto these.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,

    /// <summary>The 0 key of the main row.</summary>
    Digit0,
    /// <summary>The 1 key of the main row.</summary>
    Digit1,
    /// <summary>The 2 key of the main row.</summary>
    Digit2,
    /// <summary>The 3 key of the main row.</summary>
    Digit3,
    /// <summary>The 4 key of the main row.</summary>
    Digit4,
    /// <summary>The 5 key of the main row.</summary>
    Digit5,
    /// <summary>The 6 key of the main row.</summary>
    Digit6,
    /// <summary>The 7 key of the main row.</summary>
    Digit7,
    /// <summary>The 8 key of the main row.</summary>
    Digit8,
    /// <summary>The 9 key of the main row.</summary>
    Digit9,

    /// <summary>The 0 key of the numeric keypad.</summary>
    Keypad0,
    /// <summary>The 1 key of the numeric keypad.</summary>
    Keypad1,
    /// <summary>The 2 key of the numeric keypad.</summary>
    Keypad2,
    /// <summary>The 3 key of the numeric keypad.</summary>
    Keypad3,
    /// <summary>The 4 key of the numeric keypad.</summary>
    Keypad4,
    /// <summary>The 5 key of the numeric keypad.</summary>
    Keypad5,
    /// <summary>The 6 key of the numeric keypad.</summary>
    Keypad6,
    /// <summary>The 7 key of the numeric keypad.</summary>
    Keypad7,
    /// <summary>The 8 key of the numeric keypad.</summary>
    Keypad8,
    /// <summary>The 9 key of the numeric keypad.</summary>
    Keypad9,
    /// <summary>The Enter key of the numeric keypad.</summary>
    KeypadEnter,

    /// <summary>The up arrow key.</summary>
    ArrowUp,
    /// <summary>The down arrow key.</summary>
    ArrowDown,
    /// <summary>The left arrow key.</summary>
    ArrowLeft,
    /// <summary>The right arrow key.</summary>
    ArrowRight,

    /// <summary>The space key.</summary>
    Space,
    /// <summary>The enter key.</summary>
    Enter,
    /// <summary>The escape key.</summary>
    Escape,
    /// <summary>The backspace key.</summary>
    Backspace,
    /// <summary>The tab key.</summary>
    Tab,
    /// <summary>The left shift key.</summary>
    LeftShift,
    /// <summary>The right shift key.</summary>
    RightShift,
    /// <summary>The left control key.</summary>
    LeftControl,
    /// <summary>The right control key.</summary>
    RightControl,
    /// <summary>The left alt key.</summary>
    LeftAlt,
    /// <summary>The right alt key.</summary>
    RightAlt,

    /// <summary>The function key F1.</summary>
    F1,
    /// <summary>The function key F2.</summary>
    F2,
    /// <summary>The function key F3.</summary>
    F3,
    /// <summary>The function key F4.</summary>
    F4,
    /// <summary>The function key F5.</summary>
    F5,
    /// <summary>The function key F6.</summary>
    F6,
    /// <summary>The function key F7.</summary>
    F7,
    /// <summary>The function key F8.</summary>
    F8,
    /// <summary>The function key F9.</summary>
    F9,
    /// <summary>The function key F10.</summary>
    F10,
    /// <summary>The function key F11.</summary>
    F11,
    /// <summary>The function key F12.</summary>
    F12,
}
