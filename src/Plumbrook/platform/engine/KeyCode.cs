namespace Plumbrook.Platform;

/// <summary>The keys the app reads. Escape stands for the phone's back button.</summary>
public enum KeyCode
{
    None,
    Escape,
    Return,
    Backspace,
    Delete,
    Tab,
    Space,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    F1,
    F2,
    F12,
    LeftControl,
    RightControl,
    A,
    C,
    V,
    X,
    F11,
    LeftShift,
    RightShift,
    F9,
}
