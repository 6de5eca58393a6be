using System.Runtime;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Once the first frame is on screen, compacts the heap once and hands its free pages back to the system.</summary>
/// <remarks>
/// Building the world leaves about as much garbage as it keeps (the map's builders, the ground's joining-up, the
/// synthesis buffers, the interface's painting), much of it in large-object space, which the background collections
/// of a running game never compact: left alone it stays resident for the whole run, 80 to 130 MB of it. One
/// compacting collection in the second frame (tens of milliseconds, in the menu) takes it away; the game allocates
/// next to nothing a frame afterwards, so it does not come back.
/// </remarks>
public sealed class StartUpCompaction : Component
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames < 2)
            return;
        Enabled = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
