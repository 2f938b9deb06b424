/*
 * Gives Input and InputState a shared set of key names: InputState keeps sets of these values for
 * held, pressed and released keys, and Input's press and release queries look a key up there.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Keys the game and the desktop conventions read.</summary>
public enum KeyCode
{
    /// <summary>
    /// Later members count on from 1 in written order, so inserting one renumbers those behind it.
    /// </summary>
    None = 0,
    A, D, S, W, P, Q, R,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Space, Return, Escape, Backspace, Tab,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    B, C, E, F, G, H, I, J, K, L, M, N, O, T, U, V, X, Y, Z,
    Delete, Insert, Home, End, PageUp, PageDown,
    BackQuote, Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash,
    KeypadEnter, KeypadPlus, KeypadMinus,
    LeftCommand, RightCommand,
}
