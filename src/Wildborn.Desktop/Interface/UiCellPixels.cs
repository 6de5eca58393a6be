using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>An atlas cell's pixels and its smaller levels, one after the other in native memory, until they are uploaded.</summary>
/// <remarks>
/// They live for one upload, in the first frames, when the GPU's own copies of the meshes and pages are being made
/// beside them: in native memory they go back the moment they are sent, where managed arrays would stay resident
/// until the next full collection (the font's cell alone is 5.8 MB).
/// </remarks>
internal sealed class UiCellPixels : IDisposable
{
    private readonly NativeScratch<byte> _data;
    private readonly int[] _offsets;

    public UiCellPixels(int width, int height, int levels)
    {
        Width = width;
        Height = height;
        _offsets = new int[levels + 1];
        for (int level = 0; level < levels; level++)
            _offsets[level + 1] = _offsets[level] + (width >> level) * (height >> level) * 4;
        _data = new NativeScratch<byte>(_offsets[levels]);
    }

    /// <summary>The cell's side in pixels at level 0.</summary>
    public int Width { get; }

    public int Height { get; }

    public int LevelCount => _offsets.Length - 1;

    /// <summary>Level <paramref name="level"/>'s RGBA rows, tightly packed.</summary>
    public Span<byte> Level(int level) => _data.Span[_offsets[level].._offsets[level + 1]];

    public void Dispose() => _data.Dispose();
}
