namespace Frostbrush.Engine;

/// <summary>Keyboard keys the game reads. The host maps its own key codes onto these.</summary>
/// <remarks><see cref="Escape"/> doubles as the phone's back button.</remarks>
public enum Key
{
    /// <summary>No key; never reported as held.</summary>
    None = 0,

    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,

    // The number row, not the keypad.
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,

    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,

    Space,
    Enter,

    /// <summary>Escape on a keyboard, the back button on a phone.</summary>
    Escape,
    Tab,
    Backspace,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,

    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}
