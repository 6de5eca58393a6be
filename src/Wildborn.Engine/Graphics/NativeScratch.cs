using System.Runtime.InteropServices;

namespace Wildborn.Engine;

/// <summary>A zeroed buffer of <typeparamref name="T"/> in native memory, for one job: it goes back the moment it is disposed.</summary>
/// <remarks>A managed array of this size lives in the large-object heap, which only a full collection empties: the
/// first frames' paintings, made as scratch and thrown away, stayed resident beside the GPU's copies until then. Freed
/// here, the next painting reuses the same pages.</remarks>
public sealed unsafe class NativeScratch<T> : IDisposable where T : unmanaged
{
    private T* _data;

    public NativeScratch(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), (nuint)sizeof(T));
    }

    ~NativeScratch() => Free();

    public int Length { get; }

    public Span<T> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data == null, this);
            return new Span<T>(_data, Length);
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_data == null)
            return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
