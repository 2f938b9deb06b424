using static Raylib_cs.Raylib;
using Pad = Raylib_cs.GamepadButton;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// The first gamepad, read into the engine's input as the keyboard it stands for: the left stick steers (past a
/// dead zone, to the engine's steer axis), the d-pad is the arrow keys, the bottom face button Enter, the right
/// one and Start Escape. Without a gamepad nothing is added.
/// </summary>
public static class Gamepad
{
    public const float DeadZone = 0.25f;

    public readonly record struct State(bool connected, float leftX, bool up, bool down, bool left, bool right, bool accept, bool back, bool start);

    private static State s_last;
    private static string? s_announced;

    public static void Poll(InputState input)
    {
        var now = Read();
        if (now.connected && s_announced == null)
        {
            s_announced = GetGamepadName_(0) ?? "gamepad";
            Debug.Log("Gamepad connected: " + s_announced);
        }
        else if (!now.connected && s_announced != null)
        {
            Debug.Log("Gamepad disconnected: " + s_announced);
            s_announced = null;
        }
        Apply(input, now, s_last);
        s_last = now;
    }

    /// <summary>Adds what the gamepad holds now, and what it pressed and let go since <paramref name="before"/>.</summary>
    public static void Apply(InputState input, State now, State before)
    {
        input.steerAxis = 0f;
        if (!now.connected && !before.connected) return;
        float x = now.connected && float.IsFinite(now.leftX) ? Math.Clamp(now.leftX, -1f, 1f) : 0f;
        // Past the dead zone the stick's travel counts from nothing, so a slight push steers slightly.
        if (MathF.Abs(x) > DeadZone) input.steerAxis = MathF.Sign(x) * (MathF.Abs(x) - DeadZone) / (1f - DeadZone);
        Key(input, KeyCode.UpArrow, now.up, before.up);
        Key(input, KeyCode.DownArrow, now.down, before.down);
        Key(input, KeyCode.LeftArrow, now.left, before.left);
        Key(input, KeyCode.RightArrow, now.right, before.right);
        Key(input, KeyCode.Return, now.accept, before.accept);
        Key(input, KeyCode.Escape, now.back || now.start, before.back || before.start);
    }

    private static void Key(InputState input, KeyCode code, bool held, bool was)
    {
        if (held) input.keysHeld.Add(code);
        if (held && !was) input.keysDown.Add(code);
        if (!held && was) input.keysUp.Add(code);
    }

    private static State Read()
    {
        if (!IsGamepadAvailable(0)) return default;
        return new State(true, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX),
            IsGamepadButtonDown(0, Pad.LeftFaceUp), IsGamepadButtonDown(0, Pad.LeftFaceDown),
            IsGamepadButtonDown(0, Pad.LeftFaceLeft), IsGamepadButtonDown(0, Pad.LeftFaceRight),
            IsGamepadButtonDown(0, Pad.RightFaceDown), IsGamepadButtonDown(0, Pad.RightFaceRight),
            IsGamepadButtonDown(0, Pad.MiddleRight));
    }
}
