/*
 * Feeds hand-made Linux input events to a gamepad that has no device open, then reads its press
 * counts by button. Feed turns events into counts in Presses, and Learn corrects which button a
 * code stands for by looking at the buttons raylib reports as held. The counts add up until they
 * are cleared, so a test in two stages has to clear them in between. The last test needs no pad:
 * it picks the event node out of a device listing.
 */
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The pad's own event node, read for the presses raylib's once-a-frame state misses.</summary>
public class PadEventTests
{
    private const ushort EvKey = 1, EvAbs = 3, EvSyn = 0;

    /// <summary>
    /// Lays each event out as the kernel does on 64-bit Linux: type at byte 16, code at 18, value
    /// at 20, in the machine's own byte order. The 16 bytes before them hold the time and stay
    /// zero.
    /// </summary>
    private static byte[] Events(params (ushort Type, ushort Code, int Value)[] events)
    {
        var bytes = new byte[events.Length * EvdevGamepad.EventSize];
        for (int i = 0; i < events.Length; i++)
        {
            Span<byte> e = bytes.AsSpan(i * EvdevGamepad.EventSize);
            BitConverter.TryWriteBytes(e[16..], events[i].Type);
            BitConverter.TryWriteBytes(e[18..], events[i].Code);
            BitConverter.TryWriteBytes(e[20..], events[i].Value);
        }
        return bytes;
    }

    [Theory]
    [InlineData(0x130, GamepadButton.South)]
    [InlineData(0x131, GamepadButton.East)]
    [InlineData(0x133, GamepadButton.West)] // an Xbox pad's X, which the kernel names north
    [InlineData(0x134, GamepadButton.North)]
    [InlineData(0x136, GamepadButton.LeftShoulder)]
    [InlineData(0x137, GamepadButton.RightShoulder)]
    [InlineData(0x13a, GamepadButton.Back)]
    [InlineData(0x13b, GamepadButton.Start)]
    [InlineData(0x220, GamepadButton.DPadUp)]
    public void A_press_and_release_between_polls_counts_as_one_press_of_its_button(int code, GamepadButton button)
    {
        var pad = EvdevGamepad.Unopened();
        // Value 1 is the press and 0 the release. Both arrive in one Feed, so the button is
        // already up again when it returns and only a count can show the press.
        pad.Feed(Events((EvKey, (ushort)code, 1), (EvSyn, 0, 0), (EvKey, (ushort)code, 0), (EvSyn, 0, 0)));

        Assert.Equal(1, pad.Presses[(int)button]);
        // The sum catches a press that was also counted for some other button.
        Assert.Equal(1, pad.Presses.Sum());
    }

    [Fact]
    public void The_hat_counts_each_direction_it_moves_to()
    {
        var pad = EvdevGamepad.Unopened();
        // Axis 0x10 at -1 counts left and its return to 0 counts nothing. Axis 0x11 at 1 counts
        // down, the repeated 1 is no new move, and 0 again counts nothing: two presses in all.
        pad.Feed(Events((EvAbs, 0x10, -1), (EvAbs, 0x10, 0), (EvAbs, 0x11, 1), (EvAbs, 0x11, 1), (EvAbs, 0x11, 0)));

        Assert.Equal(1, pad.Presses[(int)GamepadButton.DPadLeft]);
        Assert.Equal(1, pad.Presses[(int)GamepadButton.DPadDown]);
        Assert.Equal(2, pad.Presses.Sum());
    }

    /// <summary>A pad whose driver reports its west button with the south code's neighbour: the first held press seen by raylib teaches the code.</summary>
    [Fact]
    public void A_code_learns_its_button_from_a_press_raylib_sees()
    {
        var pad = EvdevGamepad.Unopened();
        var down = new bool[InputFrame.GamepadButtonCount];
        pad.Feed(Events((EvKey, 0x133, 1)));
        down[(int)GamepadButton.North] = true; // this pad's 0x133 is its north button
        // By default 0x133 is the west button, so the press is first counted there. Learning must
        // move that count to north, not just change the later ones.
        pad.Learn(down);
        Assert.Equal(1, pad.Presses[(int)GamepadButton.North]);
        Assert.Equal(0, pad.Presses[(int)GamepadButton.West]);

        down[(int)GamepadButton.North] = false;
        pad.Learn(down);
        // Clears the counts but not what was learnt, so the next figures depend on the remembered
        // code alone.
        Array.Clear(pad.Presses);
        // Releases the press still held from the first stage, then presses and releases once more.
        // Learn is not called again, so one north press must come from the code learnt before.
        pad.Feed(Events((EvKey, 0x133, 0), (EvKey, 0x133, 1), (EvKey, 0x133, 0)));

        Assert.Equal(1, pad.Presses[(int)GamepadButton.North]);
        Assert.Equal(1, pad.Presses.Sum());
    }

    [Fact]
    public void The_pad_is_the_first_device_with_a_joystick_handler_and_the_south_button()
    {
        const string devices = """
            I: Bus=0019 Vendor=0000 Product=0001 Version=0000
            N: Name="Power Button"
            H: Handlers=kbd event0
            B: EV=3
            B: KEY=10000000000000 0

            I: Bus=0003 Vendor=045e Product=028e Version=0114
            N: Name="Microsoft X-Box 360 pad"
            H: Handlers=event5 js0
            B: EV=20000b
            B: KEY=7cdb000000000000 0 0 0 0
            B: ABS=3003f
            """;

        Assert.Equal("event5", EvdevGamepad.FindPad(devices));
        // With the joystick handler gone the pad still has event5 and its keys, yet it must not be
        // chosen.
        Assert.Null(EvdevGamepad.FindPad(devices.Replace("js0", "")));
    }
}
