using System.Runtime.CompilerServices;

namespace Wildborn.Content.Audio;

/// <summary>An instrument of the music: renders one note into a buffer that starts at the note's onset.</summary>
/// <remarks>
/// NOTE: every sound is made once, at start-up, so its loops would run in the runtime's quick unoptimised tier before
/// the optimising one caught up. The sample loops here and in the effects are marked for full optimisation at once.
/// </remarks>
internal abstract class Instrument
{
    /// <summary>Seconds the note sounds on after it is let go.</summary>
    public abstract double Tail { get; }

    /// <summary>Adds the note (held <paramref name="held"/> seconds, then its tail) into <paramref name="output"/>, which is <c>held + Tail</c> long.</summary>
    public abstract void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise);
}

/// <summary>
/// A looping piece: notes on a beat grid over a fixed number of beats, rendered so that the end runs into the start
/// without a seam. A note's tail that reaches past the end sounds again at the start, and the reverb is run over the
/// loop twice so its state at the end is the state it needs at the start.
/// </summary>
internal sealed class LoopSequencer
{
    private readonly record struct Placed(Instrument Instrument, double Beat, double Beats, double Midi, float Velocity, float Send, int Variant);

    private readonly record struct Take(Instrument Instrument, double Beats, double Midi, int Variant);

    private readonly List<Placed> _notes = new();
    private readonly ulong _seed;

    /// <param name="samplesPerBeat">Whole samples per beat, so that every beat starts on a sample and the loop length is exact.</param>
    public LoopSequencer(int samplesPerBeat, int beats, ulong seed)
    {
        SamplesPerBeat = samplesPerBeat;
        Beats = beats;
        _seed = seed;
    }

    public int SamplesPerBeat { get; }
    public int Beats { get; }
    public int Length => SamplesPerBeat * Beats;

    /// <summary>Places a note at <paramref name="beat"/> (from 0), held for <paramref name="beats"/>; <paramref name="send"/> is how much of it goes to the reverb.</summary>
    /// <param name="variant">Notes alike in all but their variant are played from different takes, as a drummer never hits twice the same.</param>
    public void Note(Instrument instrument, double beat, double beats, double midi, float velocity, float send = 0.25f, int variant = 0)
        => _notes.Add(new Placed(instrument, beat, beats, midi, velocity, send, variant));

    /// <summary>Renders the loop, normalised to <paramref name="peak"/>.</summary>
    /// <remarks>
    /// The music is made while the world is built, where the start-up's memory peaks, so its scratch stays small and
    /// off the managed heap: each take lives in native memory until its last note has played, and the reverb runs
    /// block by block (its state carries over, so the sum is the same as in one pass).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe float[] Render(float reverbWet, float peak)
    {
        int length = Length;
        var dry = new float[length];
        var send = new float[length];
        var noise = new Noise(_seed);
        double secondsPerBeat = (double)SamplesPerBeat / Synth.Rate;

        // A piece repeats itself: each note is rendered once at full velocity, like a sample, and scaled where it plays.
        var lastUse = new Dictionary<Take, int>();
        for (int i = 0; i < _notes.Count; i++)
            lastUse[TakeOf(_notes[i])] = i;
        var takes = new Dictionary<Take, (IntPtr Samples, int Length)>();
        try
        {
            for (int i = 0; i < _notes.Count; i++)
            {
                Placed n = _notes[i];
                Take take = TakeOf(n);
                if (!takes.TryGetValue(take, out (IntPtr Samples, int Length) held))
                {
                    double seconds = n.Beats * secondsPerBeat;
                    int samples = Synth.Samples(seconds + n.Instrument.Tail);
                    held = ((IntPtr)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)samples, sizeof(float)), samples);
                    takes.Add(take, held);
                    n.Instrument.Render(new Span<float>((void*)held.Samples, samples), seconds, Synth.Hz(n.Midi), 1f, ref noise);
                }
                var note = new ReadOnlySpan<float>((void*)held.Samples, held.Length);
                int start = (int)Math.Round(n.Beat * SamplesPerBeat) % length;
                // In runs up to the loop's end, then from its start again: the tail of the last bar sounds in the first.
                for (int from = 0; from < note.Length;)
                {
                    int run = Math.Min(note.Length - from, length - start);
                    ReadOnlySpan<float> src = note.Slice(from, run);
                    Synth.MultiplyAdd(src, n.Velocity, dry.AsSpan(start, run));
                    Synth.MultiplyAdd(src, n.Velocity * n.Send, send.AsSpan(start, run));
                    from += run;
                    start = 0;
                }
                if (lastUse[take] == i)
                {
                    takes.Remove(take);
                    System.Runtime.InteropServices.NativeMemory.Free((void*)held.Samples);
                }
            }
        }
        finally
        {
            foreach ((IntPtr samples, _) in takes.Values)
                System.Runtime.InteropServices.NativeMemory.Free((void*)samples);
        }

        // The reverb rings for about a second and a half: warmed up on the last few seconds of the loop, its state at
        // the end of the loop is the one the start needs, and the seam disappears.
        var reverb = new Reverb(room: 0.86f, damping: 0.35f);
        const int block = 16384;
        var wet = new float[block];
        int warm = Math.Min(length, Synth.Samples(4.0));
        for (int at = length - warm; at < length; at += block)
            reverb.Process(send.AsSpan(at, Math.Min(block, length - at)), wet.AsSpan(0, Math.Min(block, length - at)));
        for (int at = 0; at < length; at += block)
        {
            int run = Math.Min(block, length - at);
            reverb.Process(send.AsSpan(at, run), wet.AsSpan(0, run));
            for (int i = 0; i < run; i++)
                dry[at + i] += reverbWet * wet[i];
        }
        Synth.Normalize(dry, peak);
        return dry;
    }

    private static Take TakeOf(Placed n) => new(n.Instrument, n.Beats, n.Midi, n.Variant);
}

/// <summary>Turns scale degrees into MIDI notes of one key.</summary>
internal sealed class Key
{
    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    public static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };

    private readonly int _tonic;
    private readonly int[] _scale;

    public Key(int tonicMidi, int[] scale)
    {
        _tonic = tonicMidi;
        _scale = scale;
    }

    /// <summary>The note of <paramref name="degree"/> (0 is the tonic, 7 the tonic an octave up, negatives below).</summary>
    public int Note(int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int index = degree - octave * 7;
        return _tonic + 12 * octave + _scale[index];
    }

    /// <summary>Whether <paramref name="degree"/> is the root, third or fifth of the triad on <paramref name="chordRoot"/>.</summary>
    public static bool InTriad(int degree, int chordRoot)
    {
        int d = ((degree - chordRoot) % 7 + 7) % 7;
        return d is 0 or 2 or 4;
    }
}

/// <summary>Makes melodies from a seed: rhythm patterns over two bars, chord tones on strong beats, steps between.</summary>
internal static class Melody
{
    // Two bars of 4/4 each, in beats.
    private static readonly double[][] Rhythms =
    {
        new[] { 1.0, 1.0, 2.0, 1.5, 0.5, 2.0 },
        new[] { 0.5, 0.5, 1.0, 2.0, 1.0, 1.0, 2.0 },
        new[] { 2.0, 1.0, 1.0, 3.0, 1.0 },
        new[] { 1.0, 0.5, 0.5, 1.0, 1.0, 4.0 },
        new[] { 1.5, 0.5, 1.0, 1.0, 1.5, 0.5, 2.0 },
    };

    public readonly record struct Tone(double Beat, double Beats, int Degree);

    /// <summary>A two-bar phrase from <paramref name="beat"/> over the chords (scale-degree roots) of its two bars.</summary>
    /// <param name="keep">Notes to copy from <paramref name="model"/> before making up the rest: a varied repeat.</param>
    public static List<Tone> Phrase(ref Noise noise, double beat, int[] chordRoots, int low, int high, int start,
        List<Tone>? model = null, int keep = 0, int rhythm = -1)
    {
        double[] pattern = rhythm >= 0 ? Rhythms[rhythm % Rhythms.Length] : Rhythms[noise.Below(Rhythms.Length)];
        if (model != null)
            pattern = model.Select(t => t.Beats).ToArray();
        var phrase = new List<Tone>(pattern.Length);
        int current = start;
        double at = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            int chord = chordRoots[Math.Min((int)(at / 4), chordRoots.Length - 1)];
            bool strong = Math.Abs(at % 2) < 1e-9 || i == pattern.Length - 1;
            int next;
            if (model != null && i < keep && i < model.Count)
                next = model[i].Degree; // the repeat the ear recognises
            else if (i == 0 && model == null)
                next = start;
            else
                next = current + noise.Below(5) - 2; // a step or a skip either way, or the same note
            next = Math.Clamp(next, low, high);
            if (strong && !Key.InTriad(next, chord))
            {
                // Lean to the nearest chord tone: consonance where the ear expects it.
                next = Key.InTriad(next + 1, chord) && next + 1 <= high ? next + 1 : next - 1;
            }
            phrase.Add(new Tone(beat + at, pattern[i], next));
            current = next;
            at += pattern[i];
        }
        return phrase;
    }
}

/// <summary>A plucked string (Karplus-Strong with a tuned fractional delay): the harp of the menu, the ostinato of the day.</summary>
internal sealed class Pluck : Instrument
{
    private readonly float _brightness;
    private readonly float _sustain;

    public Pluck(float brightness = 0.5f, float sustain = 0.996f)
    {
        _brightness = brightness;
        _sustain = sustain;
    }

    public override double Tail => 1.4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double period = Synth.Rate / frequency;
        int n = Math.Max(2, (int)Math.Floor(period - 0.5));
        double d = period - n - 0.5;
        float c = (float)((1 - d) / (1 + d)); // all-pass coefficient for the fraction of a sample
        var line = new float[n];
        var soft = new OnePole(800 + 6000 * _brightness);
        for (int i = 0; i < n; i++)
            line[i] = soft.Low(noise.Bipolar());
        float mean = line.Average();
        for (int i = 0; i < n; i++)
            line[i] -= mean; // no DC in the string, so the note dies to exactly nothing

        int heldSamples = Synth.Samples(held);
        float apX = 0f, apY = 0f, previous = 0f;
        int at = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float x = line[at];
            float averaged = 0.5f * (x + previous);
            previous = x;
            float y = c * averaged + apX - c * apY; // fractional delay
            apX = averaged;
            apY = y;
            float loss = i < heldSamples ? _sustain : 0.97f; // let go: the string is damped
            line[at] = y * loss;
            at = at + 1 == n ? 0 : at + 1;
            float attack = i < 40 ? i / 40f : 1f;
            output[i] += x * velocity * attack;
        }
        FadeTail(output);
    }

    internal static void FadeTail(Span<float> output)
    {
        int fade = Math.Min(2000, output.Length);
        for (int i = 0; i < fade; i++)
            output[output.Length - 1 - i] *= (float)i / fade;
    }
}

/// <summary>A soft pad: two slightly detuned waves of gentle harmonics, slow to rise and fall.</summary>
internal sealed class Pad : Instrument
{
    private static readonly Wavetable Wave = new(1f, 0.45f, 0.28f, 0.16f, 0.1f, 0.06f, 0.04f);
    private readonly double _attack;

    public Pad(double attack = 0.6)
    {
        _attack = attack;
    }

    public override double Tail => 1.2;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double detune = Math.Pow(2, 7.0 / 1200);
        double a = 0, b = noise.Next(), wobble = noise.Next();
        double da = frequency / detune / Synth.Rate, db = frequency * detune / Synth.Rate, dw = 0.3 / Synth.Rate;
        var filter = new OnePole(1800);
        var env = new AdsrRunner(held, _attack, 0.5, 0.8f, Tail);
        for (int i = 0; i < output.Length; i++)
        {
            float tremolo = 1f + 0.06f * Wavetable.Sine.At01(wobble);
            float v = 0.5f * (Wave.At01(a) + Wave.At01(b));
            output[i] += filter.Low(v) * env.Next() * tremolo * velocity;
            a = Wrap(a + da);
            b = Wrap(b + db);
            wobble = Wrap(wobble + dw);
        }
    }

    internal static double Wrap(double phase) => phase >= 1.0 ? phase - 1.0 : phase;
}

/// <summary>A round bass: a few low harmonics with a plucked rise and a short release.</summary>
internal sealed class Bass : Instrument
{
    private static readonly Wavetable Wave = new(1f, 0.35f, 0.12f, 0.05f);

    public override double Tail => 0.15;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double phase = 0, dp = frequency / Synth.Rate;
        var env = new AdsrRunner(held, 0.008, 0.25, 0.55f, Tail);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] += Wave.At01(phase) * env.Next() * velocity;
            phase = Pad.Wrap(phase + dp);
        }
    }
}

/// <summary>A mallet or bell by frequency modulation: a bright strike that mellows as it rings.</summary>
internal sealed class Mallet : Instrument
{
    private readonly double _ratio;
    private readonly double _decay;

    /// <param name="ratio">Modulator to carrier: 4 sounds like wood, 3.5 like a bell.</param>
    public Mallet(double ratio = 4.0, double decay = 0.6)
    {
        _ratio = ratio;
        _decay = decay;
    }

    public override double Tail => _decay * 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double carrier = 0, modulator = 0;
        double dc = frequency / Synth.Rate, dm = frequency * _ratio / Synth.Rate;
        // Both decays as a factor per sample: the strike's brightness over 80 ms, the ring over the decay time.
        float index = 2.2f / (float)Synth.TwoPi, indexFall = (float)Math.Exp(-1.0 / (0.08 * Synth.Rate));
        float ring = 1f, ringFall = (float)Math.Exp(-1.0 / (_decay * Synth.Rate));
        int attack = Synth.Samples(0.003);
        for (int i = 0; i < output.Length; i++)
        {
            float m = Wavetable.Sine.At01(modulator) * index;
            float rise = i < attack ? (float)i / attack : 1f;
            output[i] += Wavetable.Sine.At(carrier + m) * ring * rise * velocity;
            index *= indexFall;
            if (i >= attack)
                ring *= ringFall;
            carrier = Pad.Wrap(carrier + dc);
            modulator = Pad.Wrap(modulator + dm);
        }
        Pluck.FadeTail(output);
    }
}

/// <summary>A breathy flute: a near-sine with vibrato that grows on long notes, and a little air.</summary>
internal sealed class Flute : Instrument
{
    private static readonly Wavetable Wave = new(1f, 0.22f, 0.07f, 0.03f);

    public override double Tail => 0.18;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double phase = 0, vibrato = 0, dv = 5.2 / Synth.Rate;
        var breath = new Svf(frequency * 2, 2.0);
        var env = new AdsrRunner(held, 0.06, 0.2, 0.85f, Tail);
        int still = Synth.Samples(0.25), grow = Synth.Samples(0.4);
        for (int i = 0; i < output.Length; i++)
        {
            // Vibrato only on a note held long enough to need it, growing in.
            float depth = 0.004f * Math.Clamp((float)(i - still) / grow, 0f, 1f);
            double f = frequency * (1 + depth * Wavetable.Sine.At01(vibrato));
            float air = breath.Band(noise.Bipolar()) * 0.12f;
            output[i] += (Wave.At01(phase) + air) * env.Next() * velocity;
            phase = Pad.Wrap(phase + f / Synth.Rate);
            vibrato = Pad.Wrap(vibrato + dv);
        }
    }
}

/// <summary>A soft kick: a sine falling from a thump to a low hum.</summary>
internal sealed class Kick : Instrument
{
    public override double Tail => 0.35;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 48 + 70 * Math.Exp(-t / 0.03);
            output[i] += (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.002, 0.12) * velocity;
            phase += f / Synth.Rate;
        }
    }
}

/// <summary>A hand drum: a tuned skin with a slap of noise.</summary>
internal sealed class HandDrum : Instrument
{
    public override double Tail => 0.4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        double phase = 0;
        var slap = new Svf(1800, 1.2);
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = frequency * (1 + 0.5 * Math.Exp(-t / 0.02));
            float skin = (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.002, 0.09);
            float hit = slap.Band(noise.Bipolar()) * Synth.AttackDecay(t, 0.001, 0.015);
            output[i] += (skin + hit * 0.8f) * velocity;
            phase += f / Synth.Rate;
        }
    }
}

/// <summary>A shaker: a short hiss of high noise.</summary>
internal sealed class Shaker : Instrument
{
    public override double Tail => 0.12;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, double held, double frequency, float velocity, ref Noise noise)
    {
        var high = new Svf(7000, 0.8);
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            float env = Synth.AttackDecay(t, 0.012, 0.03);
            output[i] += high.Band(noise.Bipolar()) * env * velocity;
        }
    }
}
