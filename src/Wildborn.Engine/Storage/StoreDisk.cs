namespace Wildborn.Engine;

/// <summary>The store's durable steps: a new file written and flushed, a rename, a folder flushed.</summary>
internal interface IStoreDisk
{
    /// <summary>Creates <paramref name="path"/> (refusing a file or link already there), writes it and flushes it to disk.</summary>
    void WriteNew(string path, byte[] bytes);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/>, atomically.</summary>
    void Replace(string from, string to);

    /// <summary>Makes the folder's renames and new entries durable; best effort.</summary>
    void SyncFolder(string folder);
}

internal sealed class StoreDisk : IStoreDisk
{
    public static readonly StoreDisk Real = new();

    public void WriteNew(string path, byte[] bytes)
    {
        // CreateNew: a file or link already at the name is refused, never followed or truncated.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void SyncFolder(string folder) => DirectorySync.TryFlush(folder);
}
