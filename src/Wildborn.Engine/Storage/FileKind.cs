using System.Runtime.InteropServices;

namespace Wildborn.Engine;

/// <summary>What sits at a path, following links: asked before a file is opened, because opening a FIFO blocks.</summary>
internal static partial class FileKind
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Other, // a FIFO, socket or device
        Unknown, // the system could not tell (no permission, or no way to ask here)
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;
    private const int ModeFolder = 0x4000;

    public static Kind Of(string path)
    {
        if (Directory.Exists(path))
            return Kind.Folder;
        if (!File.Exists(path))
            return Kind.Missing; // a dangling link too: the next save renames over the link, never into its target
        if (!OperatingSystem.IsLinux())
            return Kind.Regular; // .NET cannot tell a FIFO from a file elsewhere; the bounded read still guards size
        try
        {
            Span<byte> buffer = stackalloc byte[256]; // struct statx, the same layout on every Linux architecture
            if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
                return Kind.Unknown;
            int mode = BitConverter.ToUInt16(buffer[28..30]) & ModeTypeMask;
            return mode switch
            {
                ModeRegular => Kind.Regular,
                ModeFolder => Kind.Folder,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Regular;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);
}
