/*
 * Checks, without opening a window, the RaylibInput tables that turn the engine's keys and gamepad
 * buttons into raylib's. Each table is indexed by the engine enum's numeric value, so entry order
 * matters as much as content.
 */
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

public class InputMapTests
{
    [Fact]
    public void EveryGameKeyHasItsOwnRaylibKey()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
                continue;
            KeyboardKey mapped = RaylibInput.KeyMap[(int)key];
            Assert.True(mapped != KeyboardKey.Null, $"{key} has no raylib key");
            // A failed TryAdd keeps the earlier key, so the message can name both: if A and then B
            // gave the same raylib key, it reads "B and A share".
            Assert.True(seen.TryAdd(mapped, key), $"{key} and {(seen.TryGetValue(mapped, out Key other) ? other : key)} share {mapped}");
        }
    }

    /// <summary>
    /// Mostly the ends of key runs: a table shifted by one could still be free of duplicates, yet
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void RangesLandOnTheMatchingKey(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, RaylibInput.KeyMap[(int)key]);
    }

    [Fact]
    public void EveryGamepadButtonHasItsOwnRaylibButton()
    {
        Assert.Equal(InputFrame.GamepadButtonCount, RaylibInput.GamepadMap.Length);
        Assert.Equal(RaylibInput.GamepadMap.Length, RaylibInput.GamepadMap.Distinct().Count());
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, RaylibInput.GamepadMap);
        // Distinct entries could still be swapped, so two known pairs pin the order.
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, RaylibInput.GamepadMap[(int)Engine.GamepadButton.South]);
        Assert.Equal(Raylib_cs.GamepadButton.MiddleLeft, RaylibInput.GamepadMap[(int)Engine.GamepadButton.Back]);
    }
}
