/*
 * Checks the atlas in three layers: the packer that places cells in a page, the cell pixels with
 * their smaller levels, and the atlas that finds, evicts and frees. The packer and pixel tests
 * call their code directly with small inputs. The atlas tests get theirs from one helper, which
 * puts in-memory textures under a real atlas and counts how often each sprite's pixels are asked
 * for. Frame numbers are passed in by hand, so minutes of drawing pass in a loop. Each of these
 * tests disposes of its atlas, and two then check that no texture is left alive.
 */
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The interface atlas's packing and cells, which need no window: nothing overlaps, every cell keeps its padding, and filtering at every kept level reads only a cell's own pixels.</summary>
public sealed class InterfaceAtlasTests
{
    /// <summary>
    /// Serves both as the border round an image and as the step of the grid that cells sit on, so a
    /// change to it moves every expected position here.
    /// </summary>
    private const int P = UiAtlas.Padding;

    /// <summary>Sprite sizes as the interface has them: a font image, panels, buttons, icons, thin bars, odd sizes.</summary>
    public static TheoryData<string, int[]> Sets => new()
    {
        { "the game's mix", new[] { 1024, 1024, 8, 8, 400, 234, 400, 68, 500, 40, 220, 220, 250, 80, 128, 128, 8, 32, 106, 44, 374, 36, 512, 512, 280, 280, 192, 192, 96, 54, 128, 8 } },
        { "odd sizes", new[] { 1, 1, 3, 5, 7, 9, 127, 44, 85, 44, 13, 251, 2, 333 } },
        { "many small", Enumerable.Repeat(new[] { 30, 30 }, 300).SelectMany(x => x).ToArray() },
        { "one as big as a page allows", new[] { 2048 - 2 * P, 2048 - 2 * P } },
    };

    /// <summary>
    /// Places one set after another into a single page without ever giving room back, so a set must
    /// fit whole. The sizes are a flat list read in pairs: 400, 234 is one sprite 400 wide and 234
    /// high.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sets))]
    public void CellsNeverOverlap_StayInThePage_SitOnTheGrain_AndHoldTheirImageInsideThePadding(string set, int[] sizes)
    {
        const int page = UiAtlas.DefaultPageSize;
        var packer = new AtlasPacker(page, page);
        var cells = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < sizes.Length; i += 2)
        {
            int w = sizes[i], h = sizes[i + 1];
            // The packer is given the side of the whole cell, with padding and rounding already in
            // it, and never the image's own size.
            int cw = UiAtlas.CellSide(w), ch = UiAtlas.CellSide(h);
            Assert.True(packer.TryPlace(cw, ch, out int x, out int y), $"{set}: {w}x{h} found no room after {cells.Count} cells");
            Assert.True(x >= 0 && y >= 0 && x + cw <= page && y + ch <= page, $"{set}: {w}x{h} at {x},{y} leaves the page");
            Assert.True(x % P == 0 && y % P == 0 && cw % P == 0 && ch % P == 0, $"{set}: {w}x{h} at {x},{y} is off the grain");
            // Compares with every earlier cell, taking right and bottom edges as exclusive. Cells
            // that only touch pass: one from 0 to 64 and the next starting at 64 fail the test 64
            // < 64, so they share no pixel.
            foreach (var c in cells)
                Assert.False(x < c.X + c.W && c.X < x + cw && y < c.Y + c.H && c.Y < y + ch, $"{set}: {w}x{h} at {x},{y} overlaps the cell at {c.X},{c.Y}");
            cells.Add((x, y, cw, ch));

            // The image's texture rectangle, back in pixels, is the image's size and at least the padding inside its cell.
            (float u0, float v0, float u1, float v1) = UiAtlas.ContentUv(x, y, w, h, page, page);
            // Texture coordinates are fractions of the page, so multiplying by its side gives
            // pixels again. Three decimals here and the 1e-3 below leave room for float rounding,
            // far less than a pixel.
            Assert.Equal(w, (u1 - u0) * page, 3);
            Assert.Equal(h, (v1 - v0) * page, 3);
            Assert.True(u0 * page >= x + P - 1e-3 && v0 * page >= y + P - 1e-3, $"{set}: {w}x{h} starts in its padding");
            Assert.True(u1 * page <= x + cw - P + 1e-3 && v1 * page <= y + ch - P + 1e-3, $"{set}: {w}x{h} ends in its padding");
        }
    }

    /// <summary>Pages in memory instead of the GL, counting what is made, sent and freed.</summary>
    private sealed class CountedTextures : IAtlasTextures
    {
        /// <summary>
        /// Holds the ids made and not yet deleted, so its count is the number of textures in
        /// existence, pages and single-sprite textures alike.
        /// </summary>
        public readonly HashSet<uint> Live = new();
        private uint _next;

        public bool Load() => true;

        public uint Create(int width, int height, int levels)
        {
            // Ids start at 1 and are not used twice, so a late upload or a second delete cannot
            // pass by hitting a newer texture with the same id.
            Live.Add(++_next);
            return _next;
        }

        public void Update(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => Assert.Contains(texture, Live);

        public void Delete(uint texture) => Assert.True(Live.Remove(texture), $"texture {texture} freed twice or never made");
    }

    /// <summary>
    /// The colours stay at their default because the atlas under test takes its bytes from the
    /// helper's delegate. Only the size and the identity of the sprite matter.
    /// </summary>
    private static Sprite Plain(string name, int side) => new(name, side, side, new Color[side * side]);

    /// <summary>Evicting as the interface does (every 120 frames, after 600 undrawn), with each sprite's pixels asked for counted.</summary>
    private static (UiAtlas Atlas, CountedTextures Textures, Dictionary<Sprite, int> Asked) Atlas()
    {
        var textures = new CountedTextures();
        var asked = new Dictionary<Sprite, int>();
        var atlas = new UiAtlas(s =>
        {
            // Counts a request each time the atlas has to fill a cell. A count still at 1 after
            // many frames therefore means that the sprite kept its cell.
            asked[s] = asked.GetValueOrDefault(s) + 1;
            return new byte[s.Width * s.Height * 4];
        }, () => { }, textures);
        Assert.True(atlas.Start(null, 0, 0));
        // The caller owns the atlas and must dispose of it. The textures are handed back
        // separately, so that they can still be looked at afterwards.
        return (atlas, textures, asked);
    }

    [Fact]
    public void ASpriteShownAgainAfterAWhileKeepsItsCellInTheFirstPage_SoItsPixelsAreNotReadAgain()
    {
        // The minimap's arrow: one of 32 headings shown at a time, a turn through them slower than the eviction.
        Sprite[] headings = Enumerable.Range(0, 32).Select(i => Plain($"heading {i}", 48)).ToArray();
        (UiAtlas atlas, CountedTextures textures, Dictionary<Sprite, int> asked) = Atlas();
        using (atlas)
        {
            // Each heading shows for 23 frames and a turn takes 32 * 23 = 736, so it is away for
            // over 700 frames, longer than the 600 allowed. Heading 1, for example, is last drawn
            // at frame 45, is 675 frames idle at the pass of frame 720, and comes back at 759.
            // Four turns give each heading several such returns.
            for (long frame = 1; frame <= 4 * 32 * 23; frame++)
            {
                Assert.NotNull(atlas.Find(headings[frame / 23 % 32], frame));
                if (frame % 120 == 0)
                    atlas.EvictUnused(frame, 600);
            }
            Assert.All(headings, h => Assert.Equal(1, asked[h]));
            Assert.Equal(1, atlas.PageCount);
        }
        Assert.Empty(textures.Live);
    }

    [Fact]
    public void APageAfterTheFirstIsFreedOnceItsSpritesGoUndrawn_AndABigSpritesOwnTextureToo()
    {
        // Four of these fill a page; drawn in one frame, none is idle, so the fifth and sixth need a second page.
        Sprite[] big = Enumerable.Range(0, 6).Select(i => Plain($"panel {i}", 1000)).ToArray();
        // Too large for a page, so it gets a texture of its own. That one counts among the live
        // textures but not as a page: two pages and this make three.
        Sprite huge = Plain("backdrop", 2100);
        (UiAtlas atlas, CountedTextures textures, _) = Atlas();
        using (atlas)
        {
            foreach (Sprite s in big)
                Assert.NotNull(atlas.Find(s, 1));
            Assert.NotNull(atlas.Find(huge, 1));
            Assert.Equal(2, atlas.PageCount);
            Assert.Equal(3, textures.Live.Count);
            // Asked again at frame 1, so nobody's idle time changes. The range below shows that
            // the sprites really are split, with at least one in the first page and at least one
            // outside it.
            Sprite[] inFirst = big.Where(s => atlas.Find(s, 1)!.Texture == atlas.MainTexture).ToArray();
            Assert.InRange(inFirst.Length, 1, big.Length - 1);

            // All were last drawn at frame 1 and are 999 frames idle, so age alone would let every
            // one go. The first page still keeps its cells, while the second page and the
            // backdrop's texture are freed.
            atlas.EvictUnused(1000, 600);
            Assert.Equal(1, atlas.PageCount);
            Assert.Single(textures.Live);
            Assert.False(atlas.Has(huge));
            Assert.Equal(inFirst, big.Where(atlas.Has));
        }
        Assert.Empty(textures.Live);
    }

    [Fact]
    public void IdleCellsOfTheFirstPageGiveUpTheirRoomWhenItIsFull_SoEverNewSpritesNeedNoSecondPage()
    {
        (UiAtlas atlas, CountedTextures textures, _) = Atlas();
        using (atlas)
        {
            // Each shown once, 100 frames apart: about 80 fill the page, and the page holds on to them until then.
            for (int i = 0; i < 300; i++)
            {
                // Every turn makes a new sprite object, so each Find needs a new cell. By the time
                // the page is full, the oldest portraits have been idle for thousands of frames
                // and their room can be taken.
                long frame = 1 + 100L * i;
                Assert.NotNull(atlas.Find(Plain($"portrait {i}", 200), frame));
                if (frame % 120 == 0)
                    atlas.EvictUnused(frame, 600);
                // Looked at in every turn, as a second page that came and went would not show at
                // the end.
                Assert.Equal(1, atlas.PageCount);
            }
            // The upper bound shows that old portraits were dropped, since 300 were shown. The
            // lower one shows that the page was not emptied down to the newest alone.
            Assert.InRange(atlas.SpriteCount, 2, 100);
            Assert.Single(textures.Live);
        }
    }

    [Fact]
    public void AFullPageSaysSo_AndRestoringToAMarkGivesBackWhatWasPlacedAfterIt()
    {
        var packer = new AtlasPacker(256, 256);
        Assert.True(packer.TryPlace(128, 256, out _, out _)); // the font's place
        packer.Mark();
        int placed = 0;
        while (packer.TryPlace(64, 64, out _, out _))
            placed++;
        // The font takes the left half, which leaves 128 x 256: two columns of four 64-pixel
        // cells.
        Assert.Equal(8, placed);
        Assert.False(packer.TryPlace(8, 8, out _, out _));
        Assert.False(packer.TryPlace(300, 8, out _, out _)); // wider than the page

        packer.Restore();
        Assert.Equal(128 * 256, packer.Used);
        // Taking the whole right half in one piece proves that the room came back undivided, not
        // as the eight small places it had been cut into.
        Assert.True(packer.TryPlace(128, 256, out int x, out int y));
        Assert.Equal((128, 0), (x, y));
        Assert.False(packer.TryPlace(8, 8, out _, out _));
    }

    [Fact]
    public void ACellIsTheImageWithItsEdgeCarriedOut_AndEachLevelTheMeanOfTheOneBefore()
    {
        // 3 x 2: every pixel its own colour, so a wrong source pixel shows.
        byte[] image = new byte[3 * 2 * 4];
        // Gives the values 10, 50, 90, 130, 170 and 210, the same in all four channels, so reading
        // one channel in At is enough to tell the pixels apart.
        for (int i = 0; i < 6; i++)
            image[i * 4] = image[i * 4 + 1] = image[i * 4 + 2] = image[i * 4 + 3] = (byte)(40 * i + 10);
        using UiCellPixels cell = UiAtlas.CellLevels(image, 3, 2);
        int cw = UiAtlas.CellSide(3), ch = UiAtlas.CellSide(2);
        Assert.Equal(UiAtlas.Levels, cell.LevelCount);
        Assert.Equal((cw, ch), (cell.Width, cell.Height));
        byte[][] levels = Enumerable.Range(0, cell.LevelCount).Select(l => cell.Level(l).ToArray()).ToArray();
        Assert.Equal(cw * ch * 4, levels[0].Length);

        byte At(int level, int x, int y) => levels[level][(y * (cw >> level) + x) * 4];
        // The expected value outside the image is its nearest edge pixel. Source(-1, 5) is clamped
        // to column 0 of row 1, the fourth pixel, with the value 130.
        byte Source(int x, int y) => image[(Math.Clamp(y, 0, 1) * 3 + Math.Clamp(x, 0, 2)) * 4];
        for (int y = 0; y < ch; y++)
        {
            for (int x = 0; x < cw; x++)
                Assert.Equal(Source(x - P, y - P), At(0, x, y));
        }
        for (int level = 1; level < UiAtlas.Levels; level++)
        {
            for (int y = 0; y < ch >> level; y++)
            {
                for (int x = 0; x < cw >> level; x++)
                {
                    int sum = At(level - 1, 2 * x, 2 * y) + At(level - 1, 2 * x + 1, 2 * y) + At(level - 1, 2 * x, 2 * y + 1) + At(level - 1, 2 * x + 1, 2 * y + 1);
                    // The mean is rounded to nearest by adding 2 before the division: a sum of 362
                    // gives 364 / 4 = 91, where cutting off would give 90.
                    Assert.Equal((sum + 2) / 4, At(level, x, y));
                }
            }
        }
    }

    /// <summary>
    /// Averaging four equal bytes must give the same byte back: (4 * 255 + 2) / 4 is 255 again. The
    /// four channels differ, so a swapped one shows too.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 5)]
    [InlineData(128, 128)]
    [InlineData(400, 68)]
    public void AnImageOfOneColourKeepsItInEveryTexelOfEveryLevel_SoNoSeamCanShow(int w, int h)
    {
        var image = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            image[i * 4] = 200;
            image[i * 4 + 1] = 120;
            image[i * 4 + 2] = 30;
            image[i * 4 + 3] = 255;
        }
        using UiCellPixels cell = UiAtlas.CellLevels(image, w, h);
        for (int l = 0; l < cell.LevelCount; l++)
        {
            byte[] level = cell.Level(l).ToArray();
            for (int i = 0; i < level.Length; i += 4)
                Assert.Equal((200, 120, 30, 255), (level[i], level[i + 1], level[i + 2], level[i + 3]));
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 7)]
    public void AFontsCoverageMakesTheSameCellAsItsWhiteImage(int w, int h)
    {
        // As 37 is odd, the values do not repeat within 256 pixels, so the 19 x 7 image has a
        // different coverage in each of its 133 pixels.
        byte[] coverage = Enumerable.Range(0, w * h).Select(i => (byte)(i * 37 % 256)).ToArray();
        byte[] white = coverage.SelectMany(a => new byte[] { 255, 255, 255, a }).ToArray();
        using UiCellPixels fromCoverage = UiAtlas.CoverageCellLevels(coverage, w, h);
        using UiCellPixels fromImage = UiAtlas.CellLevels(white, w, h);
        for (int level = 0; level < UiAtlas.Levels; level++)
            Assert.Equal(fromImage.Level(level).ToArray(), fromCoverage.Level(level).ToArray());
    }

    [Fact]
    public void TheKeptLevelsStopWhereThePaddingStillCoversHalfATexel()
    {
        // Bilinear sampling at a cell's edge reaches half a texel out; at the last level kept that must still be padding.
        int texel = 1 << (UiAtlas.Levels - 1);
        // Asks for a whole texel of the last level, twice the half that sampling reaches. With
        // four levels, say, that texel would be 8 pixels wide.
        Assert.True(P >= texel, $"{P} pixels of padding do not cover a level-{UiAtlas.Levels - 1} texel of {texel}");
        // Cells sit on multiples of the padding, so when the padding is a whole number of texels,
        // no texel of the last level straddles two cells.
        Assert.Equal(0, P % texel);
    }
}
