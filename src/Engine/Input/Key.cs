namespace Quillon.Engine.Input;

/// <summary>Keys the game reads. Escape is the phone's back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Escape, Enter, Backspace, Tab, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl,
}
