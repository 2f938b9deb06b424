/*
 * Checks DesktopInput.Map in two ways: a sweep over the KeyCode enum requires a distinct, non-Null
 * keyboard key for each code but None, and fixed pairs pin down which key some codes get.
 */
using Engine.Core;
using Engine.Raylib;
using Raylib_cs;

namespace Window.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_engine_names_reads_its_own_keyboard_key()
    {
        // Remembers which code claimed each key, so a clash can name both.
        var seen = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code == KeyCode.None) continue;
            var key = DesktopInput.Map(code);
            Assert.True(key != KeyboardKey.Null, $"{code} is read from no key");
            Assert.False(seen.TryGetValue(key, out var other), $"{code} and {other} both read {key}");
            seen[key] = code;
        }
    }

    /// <summary>
    /// The sweep would still pass with A and F swapped, as both keys stay distinct; these pairs
    /// catch that.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.F, KeyboardKey.F)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.BackQuote, KeyboardKey.Grave)]
    public void Names_that_look_alike_map_to_the_right_key(KeyCode code, KeyboardKey key) => Assert.Equal(key, DesktopInput.Map(code));
}
