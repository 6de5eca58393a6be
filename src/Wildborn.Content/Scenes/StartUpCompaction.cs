using System.Runtime;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Once the first frame is on screen, compacts the heap once and hands its free pages back to the system.</summary>
/// <remarks>
/// <para>Building the world leaves about as much garbage as it keeps (the map's builders, the ground's joining-up, the
/// synthesis buffers, the interface's painting), much of it in large-object space, which the background collections
/// of a running game never compact: left alone it stays resident for the whole run, 80 to 130 MB of it. One
/// compacting collection in the second frame (tens of milliseconds, in the menu) takes it away; the game allocates
/// next to nothing a frame afterwards, so it does not come back.</para>
/// <para>The first frames with a renderer leave garbage of their own: the map's meshes drop their arrays once they
/// are on the GPU (about 26 MB) and the interface its first painting. A renderer that arrives after the game has run
/// without one (a window opened on a running world) therefore gets its own compaction, in its second frame too.</para>
/// </remarks>
public sealed class StartUpCompaction : Component
{
    private IRenderer? _drawnBy;
    private int _frames;
    private bool _done;

    protected override void Update()
    {
        IRenderer? renderer = Engine.Renderer;
        if (!ReferenceEquals(renderer, _drawnBy))
        {
            _drawnBy = renderer;
            _frames = 0;
            _done = false;
        }
        if (_done || ++_frames < 2)
            return;
        _done = true;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
