using System.Numerics;
using Raylib_cs;

namespace Wildborn.Desktop;

/// <summary>The pose of every skin drawn in a frame, in one float texture that the vertex shaders read by instance.</summary>
/// <remarks>
/// <para>A skin's block holds, for each joint, the matrix that takes a bind-pose vertex of that joint into the world,
/// as three texels: the first three columns of the System.Numerics matrix (the fourth is always 0, 0, 0, 1), so the
/// shader gets a world coordinate from each by one dot product. Blocks lie one after another, <see cref="Width"/>
/// texels to a row. With the poses in a texture and not in uniforms, every
/// animal of one mesh is one instanced draw call a pass: a hundred animals are a dozen calls, not two hundred.</para>
/// <para>Filled anew each frame and sent up once, before the first pass reads it; the arrays only grow, so a
/// steady frame allocates nothing. Needs the GL context from the first <see cref="Upload"/> to <see cref="Dispose"/>.</para>
/// </remarks>
internal sealed unsafe class SkinPoses : IDisposable
{
    /// <summary>Texels in a row of the texture; the shaders split a texel index by it with a mask and a shift.</summary>
    public const int Width = 1 << RowShift;

    public const int RowShift = 10;

    private Vector4[] _texels = new Vector4[Width * 4];
    private int _count;
    private uint _texture;
    private int _rows;

    /// <summary>The texture's GL name; 0 until something was uploaded.</summary>
    public uint Texture => _texture;

    /// <summary>Texels filled this frame.</summary>
    public int Count => _count;

    /// <summary>The texels filled this frame, as the texture holds them after <see cref="Upload"/>.</summary>
    public ReadOnlySpan<Vector4> Texels => _texels.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Adds a skin's block and returns where it starts, the index the shader gets for its instance.</summary>
    /// <param name="joints">Each joint's matrix in the skin's own space (<c>SkinnedMeshRenderer.GetJointMatrices</c>).</param>
    /// <param name="world">The skin's object in the world.</param>
    public int Add(ReadOnlySpan<Matrix4x4> joints, in Matrix4x4 world)
    {
        int block = _count;
        int needed = _count + joints.Length * 3;
        if (needed > _texels.Length)
            Array.Resize(ref _texels, (Math.Max(needed, _texels.Length * 2) + Width - 1) & ~(Width - 1));
        for (int j = 0; j < joints.Length; j++)
        {
            Matrix4x4 m = joints[j] * world;
            _texels[_count++] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _texels[_count++] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _texels[_count++] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        return block;
    }

    /// <summary>Sends this frame's rows up, making the texture taller first if they no longer fit.</summary>
    public void Upload()
    {
        if (_count == 0)
            return;
        int rows = (_count + Width - 1) / Width;
        if (rows > _rows)
        {
            if (_texture != 0)
                Rlgl.UnloadTexture(_texture);
            _rows = Math.Max(rows, Math.Max(4, _rows * 2));
            // Nearest filtering and one level, as rlgl sets it up: complete for texelFetch.
            _texture = Rlgl.LoadTexture(null, Width, _rows, PixelFormat.UncompressedR32G32B32A32, 1);
        }
        fixed (Vector4* texels = _texels)
            Rlgl.UpdateTexture(_texture, 0, 0, Width, rows, PixelFormat.UncompressedR32G32B32A32, texels);
    }

    public void Dispose()
    {
        if (_texture != 0)
            Rlgl.UnloadTexture(_texture);
        _texture = 0;
        _rows = 0;
    }
}
