using Wildborn.Content;

namespace Wildborn.Desktop;

/// <summary>The sound catalogue's clips kept in the user's cache folder ("sounds" beside the interface's), so a second start reads them instead of synthesising them.</summary>
/// <remarks>The same entries as the interface's cache (<see cref="UiCache"/>): keyed by the build and the clip, checked by SHA-256, a damaged or stale one deleted and made again.</remarks>
internal sealed class SoundDiskStore(UiCache cache) : ISoundStore
{
    private const string Kind = "pcm16";

    public static SoundDiskStore InUserCache() => new(new UiCache(UiCache.DefaultFolder("sounds"), what: "Sound cache"));

    public UiCache Cache => cache;

    public byte[]? Read(string key) => cache.Read(Kind, key);

    public void Write(string key, ReadOnlySpan<byte> samples) => cache.Write(Kind, key, samples);
}
