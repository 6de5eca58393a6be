using System.Runtime.InteropServices;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>The few OpenGL calls rlgl does not wrap: the shadow map's 16-bit depth texture, depth comparison, polygon offset and lack of a colour buffer, and flushing.</summary>
/// <remarks>
/// All of them are OpenGL 1.x entry points, so every desktop GL library exports them by name. They are looked up
/// through GLFW inside raylib first (the way raylib itself loads GL), then in the system's GL library.
/// </remarks>
internal static unsafe class GlNative
{
    public const uint Texture2D = 0x0DE1;
    public const uint TextureCompareMode = 0x884C;
    public const uint TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const uint TextureMinFilter = 0x2801;
    public const uint TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const uint PolygonOffsetFill = 0x8037;
    public const uint None = 0;
    public const uint Multisample = 0x809D;
    public const uint Renderer = 0x1F01;
    private const int DepthComponent16 = 0x81A5;
    private const uint DepthComponent = 0x1902;
    private const uint UnsignedShort = 0x1403;
    private const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const int ClampToEdge = 0x812F;

    private static delegate* unmanaged[Stdcall]<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged[Stdcall]<float, float, void> _polygonOffset;
    private static delegate* unmanaged[Stdcall]<uint, void> _enable;
    private static delegate* unmanaged[Stdcall]<uint, void> _disable;
    private static delegate* unmanaged[Stdcall]<uint, void> _drawBuffer;
    private static delegate* unmanaged[Stdcall]<uint, void> _readBuffer;
    private static delegate* unmanaged[Stdcall]<void> _flush;
    private static delegate* unmanaged[Stdcall]<uint, byte*> _getString;
    private static delegate* unmanaged[Stdcall]<int, uint*, void> _genTextures;
    private static delegate* unmanaged[Stdcall]<uint, uint, void> _bindTexture;
    private static delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;

    /// <summary>Whether every entry point was found; false leaves the game without shadows and the GPU without early flushes.</summary>
    public static bool Loaded { get; private set; }

    /// <summary>Looks the entry points up (once). Needs the window's GL context to be current.</summary>
    /// <returns>Null when all were found, or the first missing one's name.</returns>
    public static string? Load()
    {
        if (Loaded)
            return null;
        Func<string, IntPtr> find = Finder();
        IntPtr texParameteri = find("glTexParameteri"), polygonOffset = find("glPolygonOffset"), enable = find("glEnable"),
            disable = find("glDisable"), drawBuffer = find("glDrawBuffer"), readBuffer = find("glReadBuffer"), flush = find("glFlush"),
            getString = find("glGetString"), genTextures = find("glGenTextures"), bindTexture = find("glBindTexture"),
            texImage2D = find("glTexImage2D");
        foreach ((IntPtr p, string name) in new[]
                 {
                     (texParameteri, "glTexParameteri"), (polygonOffset, "glPolygonOffset"), (enable, "glEnable"),
                     (disable, "glDisable"), (drawBuffer, "glDrawBuffer"), (readBuffer, "glReadBuffer"), (flush, "glFlush"),
                     (getString, "glGetString"), (genTextures, "glGenTextures"), (bindTexture, "glBindTexture"),
                     (texImage2D, "glTexImage2D"),
                 })
        {
            if (p == IntPtr.Zero)
                return name;
        }
        _texParameteri = (delegate* unmanaged[Stdcall]<uint, uint, int, void>)texParameteri;
        _polygonOffset = (delegate* unmanaged[Stdcall]<float, float, void>)polygonOffset;
        _enable = (delegate* unmanaged[Stdcall]<uint, void>)enable;
        _disable = (delegate* unmanaged[Stdcall]<uint, void>)disable;
        _drawBuffer = (delegate* unmanaged[Stdcall]<uint, void>)drawBuffer;
        _readBuffer = (delegate* unmanaged[Stdcall]<uint, void>)readBuffer;
        _flush = (delegate* unmanaged[Stdcall]<void>)flush;
        _getString = (delegate* unmanaged[Stdcall]<uint, byte*>)getString;
        _genTextures = (delegate* unmanaged[Stdcall]<int, uint*, void>)genTextures;
        _bindTexture = (delegate* unmanaged[Stdcall]<uint, uint, void>)bindTexture;
        _texImage2D = (delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void>)texImage2D;
        Loaded = true;
        return null;
    }

    internal static Func<string, IntPtr> Finder()
    {
        IntPtr glfw = IntPtr.Zero;
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr raylib)
            && NativeLibrary.TryGetExport(raylib, "glfwGetProcAddress", out IntPtr getProc))
        {
            glfw = getProc;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        NativeLibrary.TryLoad(system, out IntPtr gl);

        return name =>
        {
            if (glfw != IntPtr.Zero)
            {
                IntPtr nameUtf8 = Marshal.StringToCoTaskMemUTF8(name);
                try
                {
                    IntPtr p = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)glfw)(nameUtf8);
                    if (p != IntPtr.Zero)
                        return p;
                }
                finally
                {
                    Marshal.FreeCoTaskMem(nameUtf8);
                }
            }
            return gl != IntPtr.Zero && NativeLibrary.TryGetExport(gl, name, out IntPtr export) ? export : IntPtr.Zero;
        };
    }

    /// <summary>One of the driver's strings (<see cref="Renderer"/>), or null.</summary>
    public static string? GetString(uint name) => Loaded ? Marshal.PtrToStringUTF8((IntPtr)_getString(name)) : null;

    public static void TexParameter(uint target, uint name, int value) => _texParameteri(target, name, value);

    public static void PolygonOffset(float factor, float units) => _polygonOffset(factor, units);

    public static void Enable(uint capability) => _enable(capability);

    public static void Disable(uint capability) => _disable(capability);

    /// <summary>A 16-bit depth texture, clamped, contents undefined; 0 on failure. Leaves no texture bound.</summary>
    /// <remarks>
    /// Half the memory of the driver's default depth format (rlgl's), which a software GL keeps in the process. Its
    /// steps over the sun's 500 m of depth are 7.6 mm, a quarter of the shadow lookup's bias.
    /// </remarks>
    public static uint CreateDepthTexture(int width, int height)
    {
        uint id;
        _genTextures(1, &id);
        if (id == 0)
            return 0;
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        _texParameteri(Texture2D, TextureWrapS, ClampToEdge);
        _texParameteri(Texture2D, TextureWrapT, ClampToEdge);
        _bindTexture(Texture2D, 0);
        return id;
    }

    public static void DrawBuffer(uint mode) => _drawBuffer(mode);

    public static void ReadBuffer(uint mode) => _readBuffer(mode);

    /// <summary>Hands what has been drawn so far to the GPU, if the entry points were found; a no-op otherwise.</summary>
    public static void Flush()
    {
        if (Loaded)
            _flush();
    }

    /// <summary>Logs why shadows are off when <see cref="Load"/> failed.</summary>
    public static void ReportMissing(string name) =>
        Log.Warning($"Renderer: the GL library has no {name}; drawing without shadows.");
}
