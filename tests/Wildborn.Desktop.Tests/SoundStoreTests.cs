using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The sound catalogue's clips kept on disk between runs: read back bit for bit, and a damaged entry made again, never trusted.</summary>
public sealed class SoundStoreTests : IDisposable
{
    private readonly string _folder = Scratch.Folder("wildborn-soundstore-");

    public void Dispose() => Scratch.Delete(_folder);

    private SoundDiskStore Store() => new(new UiCache(_folder, "build A", "Sound cache"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a sample's byte changed on disk: the entry's check fails, and the clip is made again
    public void AKeptClip_IsTheClipMade_AndADamagedOneIsMadeAgain(bool damage)
    {
        AudioClip made = SoundCatalog.Make(SoundCatalog.EffectsFolder, "Button-Sound");

        AudioClip first = SoundCatalog.Load(SoundCatalog.EffectsFolder, "Button-Sound", Store());
        Assert.Equal(made.PcmSamples.ToArray(), first.PcmSamples.ToArray());
        string file = Assert.Single(Directory.GetFiles(_folder, "*.bin"));
        if (damage)
        {
            byte[] bytes = File.ReadAllBytes(file);
            bytes[^5] ^= 0x40;
            File.WriteAllBytes(file, bytes);
        }

        SoundDiskStore next = Store();
        AudioClip second = SoundCatalog.Load(SoundCatalog.EffectsFolder, "Button-Sound", next);
        Assert.Equal(made.PcmSamples.ToArray(), second.PcmSamples.ToArray());
        Assert.Equal(made.SampleRate, second.SampleRate);
        Assert.Equal(damage ? 0 : 1, next.Cache.Hits);
        Assert.Equal(damage ? 1 : 0, next.Cache.Rejected);
        // Made again and kept again: the start after that reads it.
        SoundDiskStore third = Store();
        SoundCatalog.Load(SoundCatalog.EffectsFolder, "Button-Sound", third);
        Assert.Equal(1, third.Cache.Hits);
    }
}
