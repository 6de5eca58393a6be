using BenchmarkDotNet.Attributes;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Benchmarks;

/// <summary>A frame of the mixer with many sources playing: keeping time without a device, and feeding one.</summary>
/// <remarks>
/// "Device": a frame's worth of samples is read from the ring after every frame, as a device playing in real time
/// would, so every frame mixes that much of every source (looping music at 44.1 kHz and effects at 22.05 kHz, resampled). The
/// allocation column must read 0 B.
/// </remarks>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private GameEngine _engine = null!;
    private AudioRing? _ring;
    private readonly float[] _device = new float[735]; // one 60 Hz frame at 44.1 kHz

    // 220: the effect pool a battle with 300 hunting animals grows to, all of it sounding at once.
    [Params(4, 32, 220)]
    public int Sources;

    [Params(false, true)]
    public bool Device;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine { Physics = null };
        if (Device)
            _ring = _engine.Audio.AttachOutput();
        var music = new AudioClip("music", Tone(441_000, 44100), 44100);
        var effect = new AudioClip("effect", Tone(22050, 22050), 22050);
        for (int i = 0; i < Sources; i++)
        {
            AudioSource s = _engine.Scene.CreateObject("speaker").AddComponent<AudioSource>();
            s.Clip = i % 2 == 0 ? music : effect;
            s.Loop = true;
            s.Volume = 0.1f;
            s.Play();
        }
        for (int i = 0; i < 120; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _engine.RunFrame(1f / 60f);
        _ring?.Read(_device);
    }

    private static float[] Tone(int length, int rate)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        return samples;
    }
}

/// <summary>Making the whole sound catalogue from scratch, one clip after another, as the start-up would without its thread pool.</summary>
/// <remarks>Warm figures: the first run in a fresh process also pays for compiling the synthesiser.</remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SoundCatalogueBenchmarks
{
    [Benchmark]
    public int WholeCatalogue()
    {
        int samples = 0;
        foreach (string name in SoundCatalog.EffectNames)
            samples += SoundCatalog.Make(SoundCatalog.EffectsFolder, name).SampleCount;
        foreach (string name in SoundCatalog.AmbientNames)
            samples += SoundCatalog.Make(SoundCatalog.AmbientFolder, name).SampleCount;
        return samples;
    }

    [Benchmark]
    public int MusicLoops()
    {
        int samples = 0;
        foreach (string name in SoundCatalog.MusicNames)
            samples += SoundCatalog.Make(SoundCatalog.EffectsFolder, name).SampleCount;
        return samples;
    }
}
