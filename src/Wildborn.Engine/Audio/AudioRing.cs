namespace Wildborn.Engine;

/// <summary>
/// A single-producer, single-consumer ring of mono float samples between the main thread (which mixes into it) and
/// an audio device thread (which plays from it).
/// </summary>
/// <remarks>
/// Lock-free: each side owns one counter and only reads the other's, so the device thread can never wait on the main
/// thread, however long a frame takes. <see cref="Write"/> is for the main thread only, <see cref="Read"/> for the
/// device thread only; the counters and <see cref="Count"/> may be read from either.
/// </remarks>
public sealed class AudioRing
{
    private readonly float[] _buffer;
    private readonly int _mask;
    private long _written; // owned by the producer
    private long _read; // owned by the consumer
    private long _silentFrames;
    private long _starvedReads;

    /// <param name="capacity">Samples the ring holds; rounded up to a power of two.</param>
    public AudioRing(int capacity)
    {
        if (capacity <= 0 || capacity > 1 << 24)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "Capacity must be between 1 and 2^24 samples.");
        int size = 1;
        while (size < capacity)
            size <<= 1;
        _buffer = new float[size];
        _mask = size - 1;
    }

    /// <summary>Samples the ring can hold.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Samples written and not yet read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Samples written since the ring was made.</summary>
    public long TotalWritten => Volatile.Read(ref _written);

    /// <summary>Samples read from the ring since it was made (silence filled in for a shortfall not counted).</summary>
    public long TotalRead => Volatile.Read(ref _read);

    /// <summary>Samples the reader had to fill with silence because the ring ran dry after the first write.</summary>
    public long SilentFrames => Volatile.Read(ref _silentFrames);

    /// <summary>Reads that found the ring short (after the first write).</summary>
    public long StarvedReads => Volatile.Read(ref _starvedReads);

    /// <summary>Appends as many of <paramref name="samples"/> as fit; returns how many did. Main thread only.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long written = _written;
        int free = _buffer.Length - (int)(written - Volatile.Read(ref _read));
        int n = Math.Min(free, samples.Length);
        if (n <= 0)
            return 0;
        int start = (int)(written & _mask);
        int first = Math.Min(n, _buffer.Length - start);
        samples[..first].CopyTo(_buffer.AsSpan(start, first));
        samples[first..n].CopyTo(_buffer.AsSpan(0, n - first));
        // Publishes the samples: the reader sees the new count only after the copies above.
        Volatile.Write(ref _written, written + n);
        return n;
    }

    /// <summary>Fills <paramref name="destination"/> from the ring, the shortfall with silence. Device thread only; allocates nothing.</summary>
    /// <returns>How many samples came from the ring.</returns>
    public int Read(Span<float> destination)
    {
        long read = _read;
        long written = Volatile.Read(ref _written);
        int n = (int)Math.Min(written - read, destination.Length);
        int start = (int)(read & _mask);
        int first = Math.Min(n, _buffer.Length - start);
        _buffer.AsSpan(start, first).CopyTo(destination);
        _buffer.AsSpan(0, n - first).CopyTo(destination[first..]);
        if (n < destination.Length)
        {
            destination[n..].Clear();
            if (written > 0)
            {
                // Only the reader writes these; Volatile keeps a main-thread reader from seeing a torn value.
                Volatile.Write(ref _silentFrames, _silentFrames + destination.Length - n);
                Volatile.Write(ref _starvedReads, _starvedReads + 1);
            }
        }
        // Frees the space only after the copies above, so the writer cannot overwrite what is being read.
        Volatile.Write(ref _read, read + n);
        return n;
    }
}
