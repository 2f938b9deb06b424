using System.Numerics;

namespace Engine.Core;

/// <summary>The pointer and keys, as the backend last saw them.</summary>
public static class Input
{
    internal static InputState state = new();

    /// <summary>The backend's input for the coming frame.</summary>
    public static InputState State => state;

    public static Vector2 mousePosition => state.pointerPosition;
    public static Vector2 mouseScrollDelta => state.scrollDelta;
    /// <summary>The characters typed this frame.</summary>
    public static string inputString => state.typed.ToString();

    public static bool GetMouseButton(int button) => state.HeldForGame(button);
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && state.buttonDown[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && state.buttonUp[button];

    /// <summary>A gamepad's sideways steer, −1 to 1, past its dead zone.</summary>
    public static float steerAxis => state.steerAxis;

    public static bool GetKey(KeyCode key) => state.KeyHeldForGame(key);
    public static bool GetKeyDown(KeyCode key) => state.keysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => state.keysUp.Contains(key);
    public static bool anyKeyDown => state.keysDown.Count > 0 || state.buttonDown[0] || state.buttonDown[1];
}
