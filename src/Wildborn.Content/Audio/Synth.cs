using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wildborn.Content.Audio;

/// <summary>Building blocks of the game's sounds: all mono floats at <see cref="Rate"/>.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public const double TwoPi = Math.PI * 2.0;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz); fractions are cents.</summary>
    public static double Hz(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

    /// <summary>Rises from 0 to 1 over <paramref name="attack"/> seconds, then falls as e^(-t/tau).</summary>
    public static float AttackDecay(double t, double attack, double tau)
    {
        if (t < 0)
            return 0f;
        if (t < attack)
            return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, decay to sustain while the note is held, release after <paramref name="held"/> seconds.</summary>
    public static float Adsr(double t, double held, double attack, double decay, float sustain, double release)
    {
        if (t < 0)
            return 0f;
        double level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1.0 - (1.0 - sustain) * ((t - attack) / decay);
        else
            level = sustain;
        if (t <= held)
            return (float)level;
        double heldLevel = Adsr(held, double.MaxValue, attack, decay, sustain, release);
        double r = (t - held) / release;
        return r >= 1 ? 0f : (float)(heldLevel * (1 - r) * (1 - r));
    }

    /// <summary>A smooth 0..1..0 bump over [0, 1]: the shape of a gust or a whoosh.</summary>
    public static float Hump(double x) => x <= 0 || x >= 1 ? 0f : (float)Math.Sin(Math.PI * x) * (float)Math.Sin(Math.PI * x);

    /// <summary>Polynomial correction of a saw or square's jump, so that bright waves do not alias into hiss.</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>A band-limited sawtooth at <paramref name="phase"/> (0..1) advancing <paramref name="dt"/> cycles a sample.</summary>
    public static float Saw(double phase, double dt) => (float)(2.0 * phase - 1.0 - PolyBlep(phase, dt));

    /// <summary>A band-limited square wave.</summary>
    public static float Square(double phase, double dt)
    {
        double v = phase < 0.5 ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        double shifted = phase + 0.5;
        if (shifted >= 1.0)
            shifted -= 1.0;
        v -= PolyBlep(shifted, dt);
        return (float)v;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offset"/>, scaled; what falls past the end is dropped.</summary>
    public static void MixInto(float[] target, float[] source, int offset, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j < 0)
                continue;
            if (j >= target.Length)
                break;
            target[j] += source[i] * gain;
        }
    }

    /// <summary><paramref name="target"/>[i] += <paramref name="source"/>[i] × <paramref name="gain"/>, a vector at a time.</summary>
    public static void MultiplyAdd(ReadOnlySpan<float> source, float gain, Span<float> target)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            ReadOnlySpan<Vector<float>> s = MemoryMarshal.Cast<float, Vector<float>>(source);
            Span<Vector<float>> t = MemoryMarshal.Cast<float, Vector<float>>(target[..source.Length]);
            for (int v = 0; v < s.Length; v++)
                t[v] += s[v] * g;
            i = s.Length * Vector<float>.Count;
        }
        for (; i < source.Length; i++)
            target[i] += source[i] * gain;
    }

    /// <summary>Scales the clip so its largest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return;
        float g = peak / max;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= g;
    }

    /// <summary>Fades the first and last moments to exactly zero, so a one-shot neither starts nor stops with a click.</summary>
    public static void FadeEdges(float[] samples, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int a = Math.Min(Samples(fadeIn), samples.Length / 2);
        int b = Math.Min(Samples(fadeOut), samples.Length / 2);
        for (int i = 0; i < a; i++)
            samples[i] *= (float)i / a;
        for (int i = 0; i < b; i++)
            samples[samples.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Runs <paramref name="samples"/> through a reverb and blends it in (in place).</summary>
    public static void AddReverb(float[] samples, float wet, float room = 0.82f, float damping = 0.3f)
    {
        var wetSignal = new float[samples.Length];
        new Reverb(room, damping).Process(samples, wetSignal);
        for (int i = 0; i < samples.Length; i++)
            samples[i] += wet * wetSignal[i];
    }
}

/// <summary>
/// <see cref="Synth.Adsr"/> stepped sample by sample: the same shape without a division or a branch tree per sample,
/// for the notes of the music, which are many.
/// </summary>
internal struct AdsrRunner
{
    private readonly int _attack, _decayEnd, _held, _releaseLength;
    private readonly float _sustain;
    private int _i;
    private float _releaseFrom;

    public AdsrRunner(double held, double attack, double decay, float sustain, double release)
    {
        _attack = Math.Max(1, Synth.Samples(attack));
        _decayEnd = _attack + Math.Max(1, Synth.Samples(decay));
        _held = Synth.Samples(held);
        _releaseLength = Math.Max(1, Synth.Samples(release));
        _sustain = sustain;
        _i = 0;
        _releaseFrom = -1f;
    }

    public float Next()
    {
        int i = _i++;
        float level;
        if (i < _attack)
            level = (float)i / _attack;
        else if (i < _decayEnd)
            level = 1f - (1f - _sustain) * ((float)(i - _attack) / (_decayEnd - _attack));
        else
            level = _sustain;
        if (i < _held)
            return level;
        if (_releaseFrom < 0f)
            _releaseFrom = level;
        float r = (float)(i - _held) / _releaseLength;
        return r >= 1f ? 0f : _releaseFrom * (1f - r) * (1f - r);
    }
}

/// <summary>A small seeded noise source (xorshift32): the same seed gives the same sound on every machine.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(ulong seed)
    {
        uint s = (uint)(seed ^ (seed >> 32)) * 2654435761u;
        _state = s == 0 ? 0x9E3779B9u : s;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform integer in [0, <paramref name="count"/>).</summary>
    public int Below(int count) => (int)((ulong)NextUInt() * (ulong)count >> 32);
}

/// <summary>A state-variable filter (trapezoidal): low-, band- and high-pass outputs from one state, stable under fast cutoff changes.</summary>
internal struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public Svf(double cutoff, double q)
    {
        _ic1 = _ic2 = 0f;
        _a1 = _a2 = _a3 = _k = 0f;
        Tune(cutoff, q);
    }

    public void Tune(double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10.0, Synth.Rate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / Synth.Rate);
        double k = 1.0 / Math.Max(q, 0.05);
        double a1 = 1.0 / (1.0 + g * (g + k));
        _a1 = (float)a1;
        _a2 = (float)(g * a1);
        _a3 = (float)(g * g * a1);
        _k = (float)k;
    }

    public float Low(float x)
    {
        Step(x, out float low, out _);
        return low;
    }

    public float Band(float x)
    {
        Step(x, out _, out float band);
        return band;
    }

    public float High(float x)
    {
        Step(x, out float low, out float band);
        return x - _k * band - low;
    }

    private void Step(float x, out float low, out float band)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
    }
}

/// <summary>A one-pole low-pass: the gentlest smoothing there is.</summary>
internal struct OnePole
{
    private float _z;
    private float _a;

    public OnePole(double cutoff)
    {
        _z = 0f;
        _a = (float)(1.0 - Math.Exp(-Synth.TwoPi * cutoff / Synth.Rate));
    }

    public float Low(float x) => _z += _a * (x - _z);

    public float High(float x) => x - Low(x);
}

/// <summary>A single-cycle wave of a few harmonics, read with linear interpolation: a cheap oscillator for the music.</summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    /// <param name="harmonics">Amplitude of each harmonic, the fundamental first.</param>
    public Wavetable(params float[] harmonics)
    {
        float max = 0f;
        for (int i = 0; i < Size; i++)
        {
            double x = (double)i / Size;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                v += harmonics[h] * Math.Sin(Synth.TwoPi * (h + 1) * x);
            _table[i] = (float)v;
            max = MathF.Max(max, MathF.Abs((float)v));
        }
        for (int i = 0; i < Size; i++)
            _table[i] /= max;
        _table[Size] = _table[0];
    }

    /// <summary>The wave at <paramref name="phase"/> cycles (any value; only the fraction counts).</summary>
    public float At(double phase) => At01(phase - Math.Floor(phase));

    /// <summary>The wave at <paramref name="phase"/> in [0, 1): the fast path for a phase kept wrapped by its caller.</summary>
    public float At01(double phase)
    {
        double x = phase * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }

    public static readonly Wavetable Sine = new(1f);
}

/// <summary>A small mono reverb: parallel damped combs into series all-passes.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1557 };
    private static readonly int[] AllPassLengths = { 556, 441, 341 };

    private readonly float[][] _combs;
    private readonly int[] _combAt;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassAt;
    private readonly float _feedback;
    private readonly float _damping;

    public Reverb(float room = 0.82f, float damping = 0.3f)
    {
        _feedback = room;
        _damping = damping;
        _combs = CombLengths.Select(n => new float[n]).ToArray();
        _combAt = new int[CombLengths.Length];
        _combLow = new float[CombLengths.Length];
        _allPasses = AllPassLengths.Select(n => new float[n]).ToArray();
        _allPassAt = new int[AllPassLengths.Length];
    }

    /// <summary>Writes the reverb of <paramref name="input"/> to <paramref name="output"/> (same length; they may not overlap).</summary>
    /// <remarks>Filter by filter over the whole block: each delay line stays in cache while it runs.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> output)
    {
        output.Clear();
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int at = _combAt[c];
            float low = _combLow[c];
            float feedback = _feedback, damping = _damping, pass = 1f - _damping;
            for (int i = 0; i < input.Length; i++)
            {
                float y = line[at];
                // One fused step on the loop-carried path: the damping filter is what bounds the speed here.
                low = MathF.FusedMultiplyAdd(low, damping, y * pass);
                line[at] = input[i] * 0.15f + low * feedback;
                if (++at == line.Length)
                    at = 0;
                output[i] += y;
            }
            _combAt[c] = at;
            _combLow[c] = low;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int at = _allPassAt[a];
            for (int i = 0; i < output.Length; i++)
            {
                float x = output[i];
                float delayed = line[at];
                line[at] = x + delayed * 0.5f;
                output[i] = delayed - x;
                if (++at == line.Length)
                    at = 0;
            }
            _allPassAt[a] = at;
        }
    }
}
