namespace Wildborn.Engine;

/// <summary>
/// Turns what a device says between two polls (held now, and how many presses came in between) into a held state
/// per frame in which every press shows as one frame held after one frame up.
/// </summary>
/// <remarks>
/// <para>A backend that reads only the state at the poll loses a press and release that both fall between two polls:
/// at 10 frames a second that is any tap shorter than 100 ms. Reported through a latch, such a tap reads as held for
/// one frame, so every reader of presses, releases and clicks hears it the way it hears a slow one.</para>
/// <para>A press while the last frame already read as held (released and pressed again between polls) first reads as
/// one frame up, then held. Presses beyond <see cref="MaxOwed"/> are dropped: a burst (a key's bounce, a drum on a
/// pad) is not replayed for frames on end.</para>
/// </remarks>
public sealed class PressLatch
{
    /// <summary>The most presses kept for later frames.</summary>
    public const int MaxOwed = 2;

    private readonly bool[] _shown;
    private readonly int[] _owed;

    public PressLatch(int count)
    {
        _shown = new bool[count];
        _owed = new int[count];
    }

    /// <summary>What control <paramref name="index"/> reads as this frame: held now, <paramref name="presses"/> presses since the last poll.</summary>
    public bool Next(int index, bool down, int presses)
    {
        int owed = Math.Min(MaxOwed, _owed[index] + presses);
        bool shown;
        if (_shown[index])
        {
            // A press that came after the one already shown needs a frame up first.
            shown = down && owed == 0;
        }
        else
        {
            shown = down || owed > 0;
            if (shown && owed > 0)
                owed--;
        }
        _owed[index] = owed;
        _shown[index] = shown;
        return shown;
    }

    /// <summary>Forgets every press kept for later (the device went away).</summary>
    public void Clear()
    {
        Array.Clear(_shown);
        Array.Clear(_owed);
    }
}
