/*
 * Runs the interface's disk cache, and the sprite and font code that stores through it, against a
 * temporary folder of each test's own. Opening a second cache on the same folder plays the next
 * run of the program, since nothing but the files carries over. Failures are judged by what the
 * caller gets, null or a cache turned off, and by the warnings logged. The log is shared by the
 * whole process, so the class listens from construction to disposal and picks out its own lines.
 */
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The interface's disk cache on real files: what is stored is read back, and a damaged, stale or unwritable cache is made again or done without, never trusted.</summary>
public sealed class InterfaceCacheTests : IDisposable
{
    /// <summary>
    /// A test that puts files here without going through the cache makes the folder first, and
    /// Dispose accepts that it may be missing.
    /// </summary>
    private readonly string _folder = Scratch.Folder("wildborn-uicache-");
    /// <summary>
    /// Filled on whichever thread logs, so it is read and written only under its own lock.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field because removing the listener takes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public InterfaceCacheTests()
    {
        _listener = (level, message) =>
        {
            // Only warnings and worse are collected, so an empty list means that nothing went
            // wrong, not that nothing was logged.
            if (level >= LogLevel.Warning && message.Contains("Interface", StringComparison.Ordinal))
            {
                lock (_log)
                    _log.Add(message);
            }
        };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>The log lines of this test's cache (other tests log at the same time).</summary>
    private string[] Lines()
    {
        // A line belongs here if it names the folder or a sprite whose name begins with Test. A
        // new test that expects a line about a sprite must name its sprite that way, or the line
        // is not counted.
        lock (_log)
            return _log.Where(l => l.Contains(_folder, StringComparison.Ordinal) || l.Contains("'Test", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void WhatIsWrittenIsReadBack_ByTheNextRunToo_AndOnlyUnderItsOwnKindKeyAndBuild()
    {
        byte[] payload = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        new UiCache(_folder, "build A").Write("sprite", "look:panel", payload);

        // A new object on the same folder, so the payload can only come from the disk. The four
        // reads after it change one thing at a time: nothing, the key, the kind, the build.
        var next = new UiCache(_folder, "build A");
        Assert.Equal(payload, next.Read("sprite", "look:panel"));
        Assert.Null(next.Read("sprite", "look:button"));
        Assert.Null(next.Read("font", "look:panel"));
        Assert.Null(new UiCache(_folder, "build B").Read("sprite", "look:panel"));
        // An entry that is simply not there is an ordinary miss and must not be logged as damage.
        Assert.Empty(Lines());
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void FirstWritesAtOnce_IntoAFolderNotYetMade_AreAllKept()
    {
        // The sounds' first run writes its clips side by side, each thread's first write racing the folder's making.
        string folder = Path.Combine(_folder, "new");
        var cache = new UiCache(folder, "build A");
        const int writers = 16;
        // Lets no thread write until all 16 have arrived. The count must equal the number of
        // threads started, or they would wait for ever.
        using var together = new Barrier(writers);
        Thread[] threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            together.SignalAndWait();
            // Deals the 48 clips out without overlap: thread 0 writes clips 0, 16 and 32. No two
            // threads write the same entry, so the folder is what they contend for.
            for (int i = w; i < 48; i += writers)
                cache.Write("sound", $"clip{i}", new[] { (byte)i, (byte)(i * 3) });
        })).ToArray();
        foreach (Thread t in threads)
            t.Start();
        foreach (Thread t in threads)
            t.Join();

        // Checked before the contents, as one failed write stops the later ones and would
        // otherwise show only as missing clips.
        Assert.True(cache.Writable, "a write failed and turned the cache off");
        var next = new UiCache(folder, "build A");
        for (int i = 0; i < 48; i++)
            Assert.Equal(new[] { (byte)i, (byte)(i * 3) }, next.Read("sound", $"clip{i}"));
    }

    public static TheoryData<string> Damages => new()
    {
        "a payload byte flipped", "a checksum byte flipped", "cut short", "a byte added", "empty", "not an entry at all", "another key's entry in its place", "another format version",
    };

    /// <summary>
    /// Damages the file of one entry in each listed way and expects the same answer to all: null,
    /// the file gone, one warning and one rejection counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedEntryIsDeletedWithOneLogLine_AndNotTrusted(string damage)
    {
        var cache = new UiCache(_folder, "build");
        byte[] payload = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        cache.Write("sprite", "mine", payload);
        cache.Write("sprite", "other", new byte[] { 1, 2, 3 });
        string path = cache.PathOf("sprite", "mine");
        byte[] file = File.ReadAllBytes(path);
        // The fixed offsets 4 and 50 depend on how an entry's header is laid out, so a change of
        // format must move them too. The other key's file is sound in itself, and only a check
        // that ties an entry to its key can refuse it.
        byte[] damaged = damage switch
        {
            "a payload byte flipped" => Flip(file, file.Length - 10),
            "a checksum byte flipped" => Flip(file, 50),
            "cut short" => file[..^1],
            "a byte added" => file.Append((byte)0).ToArray(),
            "empty" => Array.Empty<byte>(),
            "not an entry at all" => "{\"json\": true}"u8.ToArray(),
            "another key's entry in its place" => File.ReadAllBytes(cache.PathOf("sprite", "other")),
            "another format version" => Flip(file, 4),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(path, damaged);

        Assert.Null(cache.Read("sprite", "mine"));
        Assert.False(File.Exists(path));
        Assert.Single(Lines());
        Assert.Equal(1, cache.Rejected);

        // Made again, it reads back.
        cache.Write("sprite", "mine", payload);
        // The rejection must not turn the cache off: the same key can be written and read again at
        // once.
        Assert.Equal(payload, cache.Read("sprite", "mine"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsOneLogLine_AndNoCache()
    {
        // A regular file where the folder's parent should be: refused even to root.
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var cache = new UiCache(Path.Combine(blocker, "interface"), "build");

        cache.Write("sprite", "a", new byte[] { 1 });
        // A second failing write must add no line of its own, which the single line expected below
        // depends on.
        cache.Write("sprite", "b", new byte[] { 2 });

        Assert.False(cache.Writable);
        Assert.Null(cache.Read("sprite", "a"));
        lock (_log)
            Assert.Single(_log, l => l.Contains("cannot write", StringComparison.Ordinal) && l.Contains(blocker, StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the same steps for both ways of making a sprite: a painter that fills pixels handed to
    /// it, and one that returns its own array.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpriteIsPaintedOnce_ThenReadFromTheCache_AndPaintedAgainWhenItsEntryIsDamaged(bool paintsIntoScratch)
    {
        // Counts paintings over all the sprites that Make returns, not for each one, so it is set
        // back to 0 wherever a new stage begins.
        int painted = 0;
        void PaintDisc(Span<Color> pixels)
        {
            painted++;
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = i % 4 == 0 ? Color.Clear : new Color(i / 15f, 0.5f, 1f - i / 15f, 1f);
        }
        Sprite Make() => paintsIntoScratch
            ? new("Test disc", 5, 3, PaintDisc, key: "test:disc")
            : new("Test disc", 5, 3, () =>
            {
                var pixels = new Color[15];
                PaintDisc(pixels);
                return pixels;
            }, key: "test:disc");
        var cache = new UiCache(_folder, "build");

        Sprite made = Make();
        byte[] first = UiSpritePixels.Of(made, cache)!;
        Assert.Equal(1, painted);
        Assert.False(made.IsPainted); // the cache holds the painting now, not the sprite
        // The comparison paints a disc of its own, which raises the counter to 2 and is why it is
        // reset next.
        Assert.Equal(UiSpritePixels.Bleed(Make()), first);
        painted = 0;

        // Another run: a new sprite of the same key is not painted at all.
        Sprite again = Make();
        Assert.Equal(first, UiSpritePixels.Of(again, new UiCache(_folder, "build")));
        Assert.Equal(0, painted);
        Assert.False(again.IsPainted);

        // A damaged entry, or a sound one of another size, is painted again, to the same pixels.
        string path = cache.PathOf("sprite", "test:disc:5x3");
        File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 90));
        Assert.Equal(first, UiSpritePixels.Of(Make(), cache));
        Assert.Equal(1, painted);
        // One pixel of four bytes is missing, but the entry is written properly and passes the
        // cache's own checks. The sprite code has to compare the length with the sprite's size
        // itself.
        cache.Write("sprite", "test:disc:5x3", first[..^4]);
        Assert.Equal(first, UiSpritePixels.Of(Make(), cache));
        Assert.Equal(2, painted);
        painted = 0;

        // A sprite without a key is never kept.
        int before = Directory.GetFiles(_folder).Length;
        UiSpritePixels.Of(new Sprite("Test plain", 1, 1, new[] { Color.White }), cache);
        Assert.Equal(before, Directory.GetFiles(_folder).Length);

        // Without a cache to read it back from, a painting stays with its sprite and is not made again.
        Sprite uncached = Make();
        Assert.Equal(first, UiSpritePixels.Of(uncached, null));
        Assert.Equal(first, UiSpritePixels.Of(uncached, null));
        Assert.Equal(1, painted);
        Assert.True(uncached.IsPainted);
    }

    [Fact]
    public void PaintingAheadStoresWhatTheSpriteWouldUpload_OnceAndWithoutKeepingThePainting()
    {
        int painted = 0;
        Sprite Make() => new("Test ahead", 4, 2, pixels =>
        {
            painted++;
            pixels.Fill(new Color(0.2f, 0.4f, 0.6f, 0.8f));
            pixels[3] = Color.Clear;
        }, key: "test:ahead");
        var cache = new UiCache(_folder, "build");
        Sprite sprite = Make();

        Assert.True(UiSpritePixels.Keep(sprite, cache));
        // The second call finds the entry already there, so it returns false and paints nothing.
        Assert.False(UiSpritePixels.Keep(sprite, cache));
        Assert.False(sprite.IsPainted);
        Assert.Equal(UiSpritePixels.Bleed(Make()), UiSpritePixels.Of(sprite, cache));
        Assert.Equal(2, painted); // once ahead, once for the comparison
    }

    [Fact]
    public void APainterThatGivesTheWrongNumberOfPixelsIsOneLogLine_AndNoPixels()
    {
        // Gives 3 pixels where 4 x 4 needs 16.
        var sprite = new Sprite("Test broken", 4, 4, () => new Color[3], key: "test:broken");
        Assert.Null(UiSpritePixels.Of(sprite, new UiCache(_folder, "build")));
        Assert.Single(Lines());
    }

    [Fact]
    public void TheFontsEntryReadsBackAsItWasMade_AndOnlyForItsOwnSize()
    {
        // Small enough to check by hand, with one byte of coverage for each of its 4 x 3 pixels.
        // The negative, fractional offset would be lost if offsets were stored as whole or
        // unsigned numbers.
        var image = new UiFont.Image
        {
            BaseSize = 40, Width = 4, Height = 3,
            Codepoints = new int[] { 'A', '中' },
            Glyphs = new[]
            {
                new UiFont.Glyph { OffsetX = 1, OffsetY = 2, Advance = 20, X = 0, Y = 0, Width = 2, Height = 3 },
                new UiFont.Glyph { OffsetX = -1.5f, OffsetY = 0, Advance = 40, X = 2, Y = 0, Width = 2, Height = 2 },
            },
            Coverage = Enumerable.Range(0, 12).Select(p => (byte)(p * 20)).ToArray(),
        };
        byte[] bytes = UiFont.Encode(image);

        UiFont.Image back = UiFont.Decode(bytes, 40)!;
        Assert.Equal((4, 3), (back.Width, back.Height));
        Assert.Equal(image.Codepoints, back.Codepoints);
        Assert.Equal(image.Glyphs, back.Glyphs);
        Assert.Equal(image.Coverage, back.Coverage);
        // The bytes are sound but made for size 40, so asking for 48 must give null rather than a
        // font of the wrong size. One byte too few is refused as well.
        Assert.Null(UiFont.Decode(bytes, 48));
        Assert.Null(UiFont.Decode(bytes[..^1], 40));
    }

    [Fact]
    public void OldEntriesAndLeftTemporaryFilesAreClearedOut_RecentOnesAndOtherFilesStay()
    {
        Directory.CreateDirectory(_folder);
        DateTime now = DateTime.UtcNow;
        (string Name, double AgeDays, bool Stays)[] files =
        {
            ("recent.bin", 2, true), ("old.bin", UiCache.KeepDays + 1, false),
            ("left.1234.1.tmp", 2, false), ("fresh.1234.1.tmp", 0.1, true), ("notes.txt", 400, true),
        };
        foreach (var f in files)
        {
            string path = Path.Combine(_folder, f.Name);
            File.WriteAllText(path, "x");
            // Set after the text is written, since writing would bring the time back to the
            // present.
            File.SetLastWriteTimeUtc(path, now - TimeSpan.FromDays(f.AgeDays));
        }

        // Takes the same moment the ages were counted from, so the result does not depend on how
        // long the test runs. The two cleared are old.bin and the two-day-old temporary file.
        Assert.Equal(2, UiCache.Prune(_folder, now));
        foreach (var f in files)
            Assert.True(File.Exists(Path.Combine(_folder, f.Name)) == f.Stays, $"{f.Name} {(f.Stays ? "was cleared out" : "stayed")}");
    }

    private static byte[] Flip(byte[] file, int at)
    {
        // Works on a copy, so the caller's bytes stay as they were. XOR with a value other than
        // zero changes the byte whatever it held.
        byte[] copy = (byte[])file.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
