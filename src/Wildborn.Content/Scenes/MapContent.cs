using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>The map's pure half: its drawn meshes and its ground collider's triangles, each made on the thread pool.</summary>
/// <remarks>
/// Each part touches nothing but the map (read only) and its own buffers, so they run side by side and the scene
/// takes each when it needs it. The parts are the same whatever thread makes them, so the world is too.
/// </remarks>
internal sealed class MapContent
{
    private readonly Task<MapTerrain> _terrain;

    private MapContent(Func<MapTerrain> terrain)
    {
        // Each part reads the heights itself (the first to ask builds them) rather than queueing after them: a
        // continuation would wait behind whatever the pool was given since, the sound catalogue's synthesis among it.
        // The two long ones get threads of their own, so they start at once however busy the pool is.
        var lazy = new Lazy<MapTerrain>(terrain, LazyThreadSafetyMode.ExecutionAndPublication);
        _terrain = Task.Run(() => lazy.Value);
        Ground = Own(() =>
        {
            lazy.Value.BuildColliderTriangles(out Vector3[] vertices, out int[] indices);
            return ColliderTriangles.Prepare(vertices, indices);
        });
        Chunks = Own(() => MapMeshes.BuildChunks(lazy.Value));
        Water = Task.Run(() => MapMeshes.BuildWater(lazy.Value));
        _ = Task.Run(() => lazy.Value.Shore);
    }

    private static Task<T> Own<T>(Func<T> part)
        => Task.Factory.StartNew(part, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static MapContent Start(Func<MapTerrain> terrain) => new(terrain);

    public MapTerrain Terrain => Wait(_terrain);
    public Task<List<MapMeshes.Chunk>> Chunks { get; }
    public Task<ColliderTriangles> Ground { get; }
    public Task<Mesh> Water { get; }

    /// <summary>The part's result; a failure comes out as the exception it was, not wrapped.</summary>
    public static T Wait<T>(Task<T> part) => part.GetAwaiter().GetResult();
}
