using Engine.Core;
using Engine.Raylib;
using Pad = Engine.Raylib.Gamepad.State;

namespace Window.Tests;

/// <summary>A gamepad read into the engine's input as the keys it stands for, and its stick as the steer axis.</summary>
public class GamepadTests
{
    private static InputState Applied(Pad now, Pad before = default)
    {
        var s = new InputState();
        Gamepad.Apply(s, now, before);
        return s;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]      // inside the dead zone
    [InlineData(-0.25f, 0f)]
    [InlineData(0.625f, 0.5f)]  // past it the travel counts from nothing
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]        // a driver's wild value is held to the stick's range
    [InlineData(float.NaN, 0f)]
    public void The_left_stick_steers_past_its_dead_zone(float stick, float axis) =>
        Assert.Equal(axis, Applied(new Pad(true, stick, false, false, false, false, false, false, false)).steerAxis, 4);

    [Fact]
    public void Buttons_press_hold_and_release_the_keys_they_stand_for()
    {
        var down = Applied(new Pad(true, 0, up: true, false, false, right: true, accept: true, false, start: true));
        Assert.Equal(new[] { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.Escape }.Order(), down.keysDown.Order());
        Assert.Equal(down.keysDown.Order(), down.keysHeld.Order());

        var held = new Pad(true, 0, false, false, false, right: true, false, false, false);
        var still = Applied(held, held);
        Assert.Equal([KeyCode.RightArrow], still.keysHeld);
        Assert.Empty(still.keysDown);

        var up = Applied(default, held); // let go, or the pad unplugged while held
        Assert.Equal([KeyCode.RightArrow], up.keysUp);
        Assert.Empty(up.keysHeld);
        Assert.Equal(0f, up.steerAxis);
    }

    [Fact]
    public void Without_a_gamepad_nothing_is_added_and_the_keyboard_is_left_alone()
    {
        var s = new InputState();
        s.keysHeld.Add(KeyCode.LeftArrow);
        s.keysDown.Add(KeyCode.LeftArrow);
        Gamepad.Apply(s, default, default);
        Assert.Equal([KeyCode.LeftArrow], s.keysHeld);
        Assert.Equal([KeyCode.LeftArrow], s.keysDown);
        Assert.Empty(s.keysUp);
        Assert.Equal(0f, s.steerAxis);
    }
}
