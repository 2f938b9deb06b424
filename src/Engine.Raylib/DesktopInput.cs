/*
 * Feeds one window's mouse, wheel, keys and typed text into an InputState. Attach comes first,
 * once the window is open, then Poll runs once or more per frame, and Detach ends the event
 * reading. Mouse buttons have two sources, GlfwButtons' events and raylib's polled state, and
 * s_seenHeld reconciles them so that a press is not queued twice. Keys go through a table built
 * once from Map.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>Copies the mouse and keyboard into the engine's input state: button presses as queued events, the rest as raylib polled them.</summary>
internal static class DesktopInput
{
    /// <summary>
    /// Built once, so that Poll walks a plain array instead of mapping enum names every frame.
    /// </summary>
    private static readonly (KeyCode code, KeyboardKey key)[] s_keys = BuildTable();
    private static readonly HashSet<int> s_queued = [];

    private static (KeyCode, KeyboardKey)[] BuildTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            var key = Map(code);
            // Codes without a raylib key are left out here, so Poll never asks about them.
            if (key != KeyboardKey.Null) list.Add((code, key));
        }
        return [.. list];
    }

    /// <summary>
    /// Matches by enum name first, then by the switch; a code that fits neither gives Null and is
    /// not read from the keyboard.
    /// </summary>
    internal static KeyboardKey Map(KeyCode code)
    {
        var name = code.ToString();
        if (name.Length == 1 && Enum.TryParse<KeyboardKey>(name, out var letter)) return letter;
        // The digit is the sixth character: Alpha7 gives Zero + 7.
        if (name.StartsWith("Alpha", StringComparison.Ordinal)) return KeyboardKey.Zero + (name[5] - '0');
        // F12 parses 12 and gives F1 + 11. The letter F itself has already returned above.
        if (name.Length <= 3 && name[0] == 'F' && int.TryParse(name.AsSpan(1), out int f)) return KeyboardKey.F1 + (f - 1);
        return code switch
        {
            KeyCode.LeftArrow => KeyboardKey.Left,
            KeyCode.RightArrow => KeyboardKey.Right,
            KeyCode.UpArrow => KeyboardKey.Up,
            KeyCode.DownArrow => KeyboardKey.Down,
            KeyCode.Space => KeyboardKey.Space,
            KeyCode.Return => KeyboardKey.Enter,
            KeyCode.Escape => KeyboardKey.Escape,
            KeyCode.Backspace => KeyboardKey.Backspace,
            KeyCode.Tab => KeyboardKey.Tab,
            KeyCode.LeftAlt => KeyboardKey.LeftAlt,
            KeyCode.RightAlt => KeyboardKey.RightAlt,
            KeyCode.LeftShift => KeyboardKey.LeftShift,
            KeyCode.RightShift => KeyboardKey.RightShift,
            KeyCode.LeftControl => KeyboardKey.LeftControl,
            KeyCode.RightControl => KeyboardKey.RightControl,
            KeyCode.LeftCommand => KeyboardKey.LeftSuper,
            KeyCode.RightCommand => KeyboardKey.RightSuper,
            KeyCode.Delete => KeyboardKey.Delete,
            KeyCode.Insert => KeyboardKey.Insert,
            KeyCode.Home => KeyboardKey.Home,
            KeyCode.End => KeyboardKey.End,
            KeyCode.PageUp => KeyboardKey.PageUp,
            KeyCode.PageDown => KeyboardKey.PageDown,
            KeyCode.BackQuote => KeyboardKey.Grave,
            KeyCode.Minus => KeyboardKey.Minus,
            KeyCode.Equals => KeyboardKey.Equal,
            KeyCode.LeftBracket => KeyboardKey.LeftBracket,
            KeyCode.RightBracket => KeyboardKey.RightBracket,
            KeyCode.Backslash => KeyboardKey.Backslash,
            KeyCode.Semicolon => KeyboardKey.Semicolon,
            KeyCode.Quote => KeyboardKey.Apostrophe,
            KeyCode.Comma => KeyboardKey.Comma,
            KeyCode.Period => KeyboardKey.Period,
            KeyCode.Slash => KeyboardKey.Slash,
            KeyCode.KeypadEnter => KeyboardKey.KpEnter,
            KeyCode.KeypadPlus => KeyboardKey.KpAdd,
            KeyCode.KeypadMinus => KeyboardKey.KpSubtract,
            _ => KeyboardKey.Null,
        };
    }

    /// <summary>
    /// Last state queued for each of the three buttons, indexed by button number; GlfwButtons
    /// passes on only 0 to 2.
    /// </summary>
    private static readonly bool[] s_seenHeld = new bool[3];
    private static readonly List<(int button, bool down, System.Numerics.Vector2 at)> s_events = [];

    /// <summary>True when presses and releases come from the window's events rather than once-a-frame state.</summary>
    public static bool eventsAttached => GlfwButtons.attached;

    /// <summary>Starts reading the open window's button events where it can.</summary>
    public static void Attach()
    {
        // A button already down at this point is queued as a press by the first Poll.
        Array.Clear(s_seenHeld);
        GlfwButtons.Attach();
    }

    public static void Detach() => GlfwButtons.Detach();

    /// <summary>
    /// Adds to the wheel, keysDown, keysUp and typed text without clearing them, so a second Poll
    /// within a frame loses nothing.
    /// </summary>
    public static void Poll(InputState s)
    {
        s.pointerPosition = GetMousePosition();
        // Drain appends, so the previous poll's events must go first.
        s_events.Clear();
        GlfwButtons.Drain(s_events);
        foreach (var (button, down, at) in s_events)
        {
            s.Enqueue(button, down, at);
            // A click shorter than a poll queues down then up and ends as false, which matches
            // raylib's state, so the loop below adds nothing.
            s_seenHeld[button] = down;
        }
        // Without events (or should one go missing) the state raylib polled is the word.
        for (int b = 0; b < 3; b++)
        {
            bool held = IsMouseButtonDown((MouseButton)b);
            if (held == s_seenHeld[b]) continue;
            s.Enqueue(b, held, s.pointerPosition);
            s_seenHeld[b] = held;
        }
        s.scrollDelta += GetMouseWheelMoveV();
        // The queue keeps presses that were let go before this poll, which the key states alone would miss.
        s_queued.Clear();
        for (int k = GetKeyPressed(); k > 0; k = GetKeyPressed()) s_queued.Add(k);
        foreach (var (code, key) in s_keys)
        {
            bool held = IsKeyDown(key), queued = s_queued.Contains((int)key);
            // This also removes a code that Gamepad.Poll added, so the gamepad has to be read
            // after the keyboard.
            if (held) s.keysHeld.Add(code);
            else s.keysHeld.Remove(code);
            if (IsKeyPressed(key) || queued) s.keysDown.Add(code);
            // A key tapped between polls is queued but no longer held: it gets both a down and an
            // up, and never enters keysHeld.
            if (IsKeyReleased(key) || (queued && !held)) s.keysUp.Add(code);
        }
        // Code points below 32 are dropped; one above 0xFFFF is appended as a surrogate pair.
        for (int ch = GetCharPressed(); ch > 0; ch = GetCharPressed())
            if (ch >= 32) s.typed.Append(char.ConvertFromUtf32(ch));
    }
}
