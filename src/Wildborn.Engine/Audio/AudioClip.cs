namespace Wildborn.Engine;

/// <summary>A sound: mono samples at a sample rate, kept as 16-bit PCM.</summary>
/// <remarks>
/// Half the memory of the float samples it is made from (the game's two music loops alone are 20 MB as floats), for a
/// quantisation 96 dB below full scale, under anything a speaker at playing level gives out.
/// </remarks>
public sealed class AudioClip
{
    /// <summary>What one step of the PCM is worth as a float sample: a power of two, so that halves and quarters stay exact.</summary>
    internal const float PcmScale = 1f / 32768f;

    private readonly short[] _pcm;

    /// <summary>Takes float samples in [-1, 1] (beyond that they are clipped; +1 itself becomes the step below) at <paramref name="sampleRate"/> a second.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, ToPcm(samples), sampleRate)
    {
    }

    private AudioClip(string name, short[] pcm, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        Name = name;
        SampleRate = sampleRate;
        _pcm = pcm;
    }

    /// <summary>A clip from 16-bit PCM as <see cref="PcmSamples"/> gave it (kept, not copied).</summary>
    public static AudioClip FromPcm(string name, short[] pcm, int sampleRate) => new(name, pcm, sampleRate);

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        return pcm;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples as kept, to be stored and read back with <see cref="FromPcm"/>.</summary>
    public ReadOnlySpan<short> PcmSamples => _pcm;

    /// <summary>Number of samples.</summary>
    public int SampleCount => _pcm.Length;

    /// <summary>The samples as the mixer reads them; times <see cref="PcmScale"/> each is the float sample.</summary>
    internal short[] Pcm => _pcm;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_pcm.Length / SampleRate;

    /// <summary>The samples as floats, a fresh copy (to look at or compare; playing reads the PCM).</summary>
    public float[] ToFloats()
    {
        var samples = new float[_pcm.Length];
        for (int i = 0; i < _pcm.Length; i++)
            samples[i] = _pcm[i] * PcmScale;
        return samples;
    }
}
