/*
 * Feeds a PressLatch one scripted poll per frame and checks whether each frame reads the key as
 * held. Presses that came and went between polls must still show, with a frame up between them.
 */
using Wildborn.Engine;

namespace Wildborn.Engine.Tests.Input;

public class PressLatchTests
{
    /// <summary>Each poll as "held now / presses since the last poll" ("d0", "u1", ...), and what each frame must read.</summary>
    [Theory]
    [InlineData("u0 d1 d0 d0 u0", "_XXX_", "a slow press reads as it was held")]
    [InlineData("u1 u0 u0", "X__", "a tap between two polls reads as one frame held")]
    [InlineData("u0 u1 u1 u0", "_X_X", "two taps in two frames are two presses")]
    [InlineData("u2 u0 u0 u0", "X_X_", "two taps between the same polls are two presses, each after a frame up")]
    [InlineData("d1 d1 d0 u0", "X_X_", "let go and pressed again between polls: a frame up, then held again")]
    [InlineData("u5 u0 u0 u0 u0 u0", "X_X___", "a burst is not replayed for frames on end")]
    [InlineData("d0 d0 u0", "XX_", "held without a press seen (held when the game started) still reads held")]
    public void Every_press_shows_as_held_after_a_frame_up(string polls, string expected, string what)
    {
        var latch = new PressLatch(1);
        string[] steps = polls.Split(' ');
        var read = new char[steps.Length];
        // One call per frame: the letter says whether the key is held now, the single digit how
        // many presses came since the last poll. "u2 u0 u0" reads held, up, held, as the second
        // press waits for a frame up.
        for (int i = 0; i < steps.Length; i++)
            read[i] = latch.Next(0, steps[i][0] == 'd', steps[i][1] - '0') ? 'X' : '_';

        Assert.True(expected == new string(read), $"{what}: {new string(read)}, {expected} expected");
    }

    [Fact]
    public void Clear_forgets_what_was_owed()
    {
        var latch = new PressLatch(2);
        // Two presses in one poll: this read shows the first and leaves the second owed when Clear
        // is called.
        Assert.True(latch.Next(1, false, 2));
        latch.Clear();

        Assert.False(latch.Next(1, false, 0));
        Assert.False(latch.Next(0, false, 0));
    }
}
