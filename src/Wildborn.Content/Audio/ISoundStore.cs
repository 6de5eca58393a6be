using System.Runtime.InteropServices;
using Wildborn.Engine;
using Wildborn.Content.Audio;

namespace Wildborn.Content;

/// <summary>Keeps made clips' samples between runs, by the clip's folder and name.</summary>
/// <remarks>Called from several threads at once. A store that cannot tell its entries are whole and of this build must not be one.</remarks>
public interface ISoundStore
{
    /// <summary>The samples' bytes kept for <paramref name="key"/>, or null when none are kept that are sound.</summary>
    byte[]? Read(string key);

    /// <summary>Keeps <paramref name="samples"/> for <paramref name="key"/>; a failure to keep them is the store's own business.</summary>
    void Write(string key, ReadOnlySpan<byte> samples);
}
