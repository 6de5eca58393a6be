using Wildborn.Engine;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.Desktop;

internal sealed unsafe partial class UiRenderer
{
    private UiAtlas.Entry? SpriteCell(Sprite sprite)
    {
        if (_prefetchFrame != _frame && _atlas.Ready && !_atlas.Has(sprite))
            Prefetch();
        int before = _atlas.SpriteCount;
        UiAtlas.Entry? cell = _atlas.Find(sprite, _frame);
        if (_atlas.SpriteCount != before)
            _firstUses++;
        return cell;
    }

    // Sprites of this frame that were not in the atlas, their pixels made together on the thread pool.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, byte[]?> _prefetched = new();
    private readonly List<Sprite> _missing = new();
    private long _prefetchFrame = -1;

    /// <summary>Painters at once: each holds its scratch (16 bytes a pixel) until it is done, and on a first start the
    /// first frame's painting sits on the window's peak; more than four made that frame no quicker.</summary>
    private static readonly ParallelOptions Painters = new() { MaxDegreeOfParallelism = 4 };

    private byte[]? PixelsOf(Sprite sprite)
        => _prefetched.TryRemove(sprite, out byte[]? rgba) ? rgba : UiSpritePixels.Of(sprite, _cache);

    /// <summary>At the first sprite of a frame that is not in the atlas: every shown sprite that is not either gets its pixels made at once, side by side.</summary>
    /// <remarks>A panel that opens brings a dozen new sprites; painted (or read) one after the other they cost the frame their sum, together about the biggest one.</remarks>
    private void Prefetch()
    {
        _prefetchFrame = _frame;
        _prefetched.Clear();
        _missing.Clear();
        for (int i = 0; i < _screenCount; i++)
            CollectMissing(_screen[i].Transform);
        for (int i = 0; i < _worldCount; i++)
            CollectMissing(_world[i].Transform);
        if (_missing.Count < 2)
            return;
        Parallel.ForEach(_missing, Painters, sprite => _prefetched[sprite] = UiSpritePixels.Of(sprite, _cache));
    }

    private void CollectMissing(Transform t)
    {
        GameObject go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        if (go.GetComponent<UIImage>() is { Enabled: true, Sprite: { } sprite } && !_atlas.Has(sprite) && !_missing.Contains(sprite))
            _missing.Add(sprite);
        for (int i = 0; i < t.ChildCount; i++)
            CollectMissing(t.GetChild(i));
    }

    /// <summary>The frame after which what the scene holds hidden is painted ahead: the first frames are the start-up's.</summary>
    private const int PaintAheadFrame = 2;

    /// <summary>Paints the keyed sprites of hidden pages and panels already in the scene (the menu's other pages, the overlay, the minimap) into the disk cache, on the thread pool.</summary>
    /// <remarks>With a warm cache it only finds them there; on the first start of a build it moves their painting off the frames that open them.</remarks>
    private void PaintAhead(Scene scene)
    {
        var ahead = new List<Sprite>();
        for (int i = 0; i < scene.RootCount; i++)
            CollectAll(scene.GetRoot(i).Transform, ahead);
        if (ahead.Count == 0 || _cache.Folder == null)
            return;
        UiCache cache = _cache;
        Task.Run(() =>
        {
            int painted = 0;
            foreach (Sprite sprite in ahead)
                painted += UiSpritePixels.Keep(sprite, cache) ? 1 : 0;
            // What painting leaves is mostly large arrays, which only a full collection takes, and after the start-up
            // the game allocates too little for one to come: on a first start it stayed resident all session long.
            if (painted > 0)
                GC.Collect(2, GCCollectionMode.Optimized, blocking: false);
        });
    }

    private void CollectAll(Transform t, List<Sprite> into)
    {
        if (t.GameObject.IsDestroyed)
            return;
        if (t.GameObject.GetComponent<UIImage>() is { Sprite: { Key: not null } sprite } && !_atlas.Has(sprite) && !into.Contains(sprite))
            into.Add(sprite);
        for (int i = 0; i < t.ChildCount; i++)
            CollectAll(t.GetChild(i), into);
    }

    private void EvictUnused()
    {
        _atlas.EvictUnused(_frame, EvictAfterFrames);
        foreach (KeyValuePair<Text, UiText> entry in _texts)
        {
            if (_frame - entry.Value.LastSeenFrame > EvictAfterFrames)
                _texts.Remove(entry.Key);
        }
    }

    private void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed)
            return;
        _firstUses++;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
