/*
 * Checks a catalog that maps slash-separated paths to resources, registered either as ready
 * objects or as factories. Tests register entries, load them singly or by folder, and compare
 * names, instances and log lines. Failed lookups are expected to return null or an empty sequence
 * and to log once, not to throw.
 */
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class ResourceCatalogTests
{
    /// <summary>
    /// Wraps a bare object; its name is what the tests compare.
    /// </summary>
    private static Template T(string name) => new(new GameObject(name));

    [Fact]
    public void Load_ByPath_AndLoadAll_ByFolder_InPathOrder()
    {
        var catalog = new ResourceCatalog();
        // Wolf is registered before Deer, so the expected order can only come from sorting by
        // path.
        catalog.Register("Prefab/Enemy/Wolf", T("Wolf"));
        catalog.Register("Prefab/Enemy/Deer", T("Deer"));
        catalog.Register("Prefab/EnemyBoss", T("Boss")); // a sibling folder with the same prefix
        catalog.Register("Prefab/Player", T("Player"));

        Assert.Equal("Player", catalog.Load<Template>("Prefab/Player")!.Name);
        // A plain prefix match would also return Boss; the folder name has to end at a slash.
        Assert.Equal(new[] { "Deer", "Wolf" }, catalog.LoadAll<Template>("Prefab/Enemy").Select(t => t.Name));
        Assert.Equal(new[] { "Deer", "Wolf" }, catalog.LoadAll<Template>("Prefab/Enemy/").Select(t => t.Name));
    }

    [Fact]
    public void MissingPaths_WrongKinds_AndBrokenFactories_YieldNothingWithOneLogLine()
    {
        var catalog = new ResourceCatalog();
        catalog.Register("Image/HeadIcon/1", T("not a sprite"));
        catalog.Register<Template>("Prefab/Broken", () => throw new InvalidOperationException("bad content"));
        var lines = new List<string>();
        void Listen(LogLevel level, string message) => lines.Add(message);
        // The log is shared static state, so the listener is removed in the finally block even
        // when an assertion fails.
        Log.AddListener(Listen);
        try
        {
            Assert.Null(catalog.Load<Template>("Prefab/Missing"));
            // The same missing path again: the single line expected below covers both loads.
            Assert.Null(catalog.Load<Template>("Prefab/Missing"));
            Assert.Null(catalog.Load<Sprite>("Image/HeadIcon/1"));
            // The factory's exception must be contained by Load and turned into null.
            Assert.Null(catalog.Load<Template>("Prefab/Broken"));
            // An unknown folder gives an empty sequence, not null, and still logs.
            Assert.Empty(catalog.LoadAll<AudioClip>("AudioClip"));
        }
        finally
        {
            Log.RemoveListener(Listen);
        }
        Assert.Single(lines, l => l.Contains("Prefab/Missing"));
        Assert.Single(lines, l => l.Contains("Image/HeadIcon/1"));
        Assert.Single(lines, l => l.Contains("Prefab/Broken"));
        Assert.Single(lines, l => l.Contains("AudioClip"));
    }

    [Fact]
    public void Factory_RunsOnceOnFirstLoad()
    {
        var catalog = new ResourceCatalog();
        int built = 0;
        catalog.Register("AudioClip/Jump", () =>
        {
            built++;
            return new AudioClip("Jump", new float[10], 100);
        });
        // Registering alone must not run the factory.
        Assert.Equal(0, built);
        Assert.Same(catalog.Load<AudioClip>("AudioClip/Jump"), catalog.Load<AudioClip>("AudioClip/Jump"));
        // Loading by folder has to reuse the instance built above, or the count below would be 2.
        Assert.Single(catalog.LoadAll<AudioClip>("AudioClip"));
        Assert.Equal(1, built);
    }
}
