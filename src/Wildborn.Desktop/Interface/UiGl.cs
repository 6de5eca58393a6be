namespace Wildborn.Desktop;

/// <summary>The OpenGL calls the interface's atlas needs and rlgl does not wrap: textures with a set number of mip levels, filled level by level.</summary>
internal static unsafe class UiGl
{
    public const uint Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    private const uint UnpackAlignment = 0x0CF5, UnpackRowLength = 0x0CF2;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, BaseLevel = 0x813C, MaxLevel = 0x813D;
    private const int Linear = 0x2601, LinearMipmapLinear = 0x2703, ClampToEdge = 0x812F;

    private static delegate* unmanaged[Stdcall]<int, uint*, void> _genTextures;
    private static delegate* unmanaged[Stdcall]<int, uint*, void> _deleteTextures;
    private static delegate* unmanaged[Stdcall]<uint, uint, void> _bindTexture;
    private static delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged[Stdcall]<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged[Stdcall]<uint, int, void> _pixelStorei;
    private static delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void> _texStorage2D;
    private static delegate* unmanaged[Stdcall]<uint> _getError;
    private static int _state; // 0 not looked up, 1 loaded, -1 missing

    /// <summary>Looks the entry points up once (needs the window's GL context); false when one is missing.</summary>
    public static bool Load()
    {
        if (_state != 0)
            return _state > 0;
        Func<string, IntPtr> find = GlNative.Finder();
        IntPtr gen = find("glGenTextures"), del = find("glDeleteTextures"), bind = find("glBindTexture"), image = find("glTexImage2D"),
            sub = find("glTexSubImage2D"), param = find("glTexParameteri"), store = find("glPixelStorei"), error = find("glGetError");
        if (gen == 0 || del == 0 || bind == 0 || image == 0 || sub == 0 || param == 0 || store == 0 || error == 0)
        {
            _state = -1;
            return false;
        }
        _genTextures = (delegate* unmanaged[Stdcall]<int, uint*, void>)gen;
        _deleteTextures = (delegate* unmanaged[Stdcall]<int, uint*, void>)del;
        _bindTexture = (delegate* unmanaged[Stdcall]<uint, uint, void>)bind;
        _texImage2D = (delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void>)image;
        _texSubImage2D = (delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void>)sub;
        _texParameteri = (delegate* unmanaged[Stdcall]<uint, uint, int, void>)param;
        _pixelStorei = (delegate* unmanaged[Stdcall]<uint, int, void>)store;
        _getError = (delegate* unmanaged[Stdcall]<uint>)error;
        // Immutable storage (GL 4.2, or ARB_texture_storage) where the context has it; plain levels otherwise.
        _texStorage2D = (delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void>)find("glTexStorage2D");
        _state = 1;
        return true;
    }

    /// <summary>An RGBA texture of <paramref name="levels"/> mip levels (contents undefined), trilinear, clamped; 0 on failure.</summary>
    public static uint CreateTexture(int width, int height, int levels)
    {
        uint id;
        _genTextures(1, &id);
        if (id == 0)
            return 0;
        _bindTexture(Texture2D, id);
        // Immutable storage is made in about half the time of four glTexImage2D levels under llvmpipe. A driver may
        // export the call to a context too old for it: then it fails with an error, and the levels are made one by one.
        bool stored = false;
        if (_texStorage2D != null)
        {
            // Errors left by others are not this call's (bounded: a lost context reports one for ever).
            for (int i = 0; i < 16 && _getError() != 0; i++)
            {
            }
            _texStorage2D(Texture2D, levels, Rgba8, width, height);
            stored = _getError() == 0;
            if (!stored)
            {
                _texStorage2D = null;
                _deleteTextures(1, &id);
                _genTextures(1, &id);
                _bindTexture(Texture2D, id);
            }
        }
        if (!stored)
        {
            for (int level = 0; level < levels; level++)
                _texImage2D(Texture2D, level, (int)Rgba8, Math.Max(1, width >> level), Math.Max(1, height >> level), 0, Rgba, UnsignedByte, null);
        }
        _texParameteri(Texture2D, BaseLevel, 0);
        _texParameteri(Texture2D, MaxLevel, levels - 1);
        _texParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Writes tightly packed RGBA rows into a rectangle of one mip level.</summary>
    public static void Update(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        _bindTexture(Texture2D, texture);
        _pixelStorei(UnpackAlignment, 1);
        _pixelStorei(UnpackRowLength, 0);
        fixed (byte* data = rgba)
            _texSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, data);
        // Left at 1: rlgl sets it so when it loads a texture and expects it so after.
        _bindTexture(Texture2D, 0);
    }

    public static void Delete(uint texture)
    {
        if (texture != 0 && _state > 0)
            _deleteTextures(1, &texture);
    }
}
