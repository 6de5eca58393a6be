/*
 * Checks the ring buffer that carries samples from a writer to a reader: order across the wrap,
 * behaviour when full or empty, and its counters for silence. The first three tests use one thread
 * and small rings, where each count can be worked out by hand. The last runs a reader and a writer
 * at once and compares a long number sequence.
 */
namespace Wildborn.Engine.Tests;

public sealed class AudioRingTests
{
    [Fact]
    public void WritesAndReadsAcrossTheWrap_InOrder()
    {
        var ring = new AudioRing(8);
        var read = new float[5];
        float next = 0f, expected = 0f;
        // Five samples a round in a ring of eight: the second round fills slots 5 to 7 and then 0
        // and 1, so the wrap is crossed again and again.
        for (int round = 0; round < 10; round++)
        {
            float[] chunk = { next++, next++, next++, next++, next++ };
            Assert.Equal(5, ring.Write(chunk));
            Assert.Equal(5, ring.Read(read));
            foreach (float x in read)
                Assert.Equal(expected++, x);
        }
        Assert.Equal(0, ring.Count);
        Assert.Equal(0, ring.SilentFrames);
    }

    [Fact]
    public void AFullRingTakesNoMore_AndAnEmptyOneReadsSilence_Counted()
    {
        var ring = new AudioRing(6); // rounded up to 8
        Assert.Equal(8, ring.Capacity);
        Assert.Equal(8, ring.Write(Enumerable.Repeat(1f, 10).ToArray()));
        Assert.Equal(0, ring.Write(new[] { 2f }));

        // Twelve asked for with eight stored: Read returns 8, zeroes the other four and counts
        // them as silent, all within one starved read.
        var read = new float[12];
        Assert.Equal(8, ring.Read(read));
        Assert.Equal(Enumerable.Repeat(1f, 8).Concat(Enumerable.Repeat(0f, 4)), read);
        Assert.Equal(4, ring.SilentFrames);
        Assert.Equal(1, ring.StarvedReads);
    }

    [Fact]
    public void ReadsBeforeTheFirstWrite_AreNotCountedAsStarved()
    {
        // A device starts pulling before the first frame is mixed; that silence is not a dropout.
        var ring = new AudioRing(16);
        ring.Read(new float[16]);
        Assert.Equal(0, ring.SilentFrames);
    }

    [Fact]
    public void AReaderOnAnotherThread_GetsEverySampleInOrder()
    {
        const int total = 2_000_000;
        var ring = new AudioRing(1024);
        long mismatches = 0, got = 0;
        var reader = new Thread(() =>
        {
            // Neither 97 nor 61 divides 1024, so reads and writes meet the wrap at shifting
            // offsets.
            var buffer = new float[97];
            float expected = 0f;
            while (got < total)
            {
                int n = ring.Read(buffer);
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != expected)
                        mismatches++;
                    // Must restart exactly as the writer's value does. Whole numbers up to
                    // 1,000,000 are exact in a float, so comparing with != is sound.
                    expected = expected >= 1_000_000f ? 0f : expected + 1f;
                }
                got += n;
            }
        });
        reader.Start();

        var chunk = new float[61];
        float value = 0f;
        int written = 0;
        while (written < total)
        {
            int n = Math.Min(chunk.Length, total - written);
            for (int i = 0; i < n; i++)
            {
                chunk[i] = value;
                value = value >= 1_000_000f ? 0f : value + 1f;
            }
            int done = 0;
            // Write may take only part of the span when the ring is nearly full, so the rest is
            // offered again until the reader has made room.
            while (done < n)
                done += ring.Write(chunk.AsSpan(done, n - done));
            written += n;
        }
        // The join also makes the reader's mismatch count visible to this thread before it is
        // checked.
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "the reader did not finish");
        Assert.Equal(0, mismatches);
    }
}
