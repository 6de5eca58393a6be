/*
 * Synthesises five background sounds, each as a new array of samples. Every random choice in a
 * sound comes from a Noise made from the caller's seed, and filters and phases are local, so calls
 * share no state. Each method fills or mixes into its buffer and then hands it to Finish, which
 * fades both ends and sets the loudness.
 */
using System.Runtime.CompilerServices;

namespace Wildborn.Content.Audio;

/// <summary>Sounds of the wild heard now and then in battle: quiet, distant and soft at both ends, so they drift in and out.</summary>
internal static class AmbientSounds
{
    /// <summary>
    /// The level that Finish brings each sound to. Levels inside the methods therefore only balance
    /// the parts of one sound against each other.
    /// </summary>
    private const float Peak = 0.4f;

    /// <summary>Two birds trading chirps: quick pitch flicks and a warbled call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Birds(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(4.0)];
        double at = 0.2;
        // No call starts after 3.5 s. The longest, four chirps of up to 0.08 s with 0.03 s gaps,
        // then ends by about 3.91 s, inside the 4 s buffer.
        while (at < 3.5)
        {
            bool warbler = noise.Next() < 0.4f;
            int notes = warbler ? 1 : 2 + noise.Below(3);
            double baseHz = warbler ? 2600 + 600 * noise.Next() : 3400 + 1200 * noise.Next();
            float level = 0.5f + 0.5f * noise.Next();
            for (int k = 0; k < notes; k++)
            {
                double length = warbler ? 0.35 : 0.05 + 0.03 * noise.Next();
                // Each further note is 6% of the base pitch higher, so a third note sounds at 1.12
                // times the first.
                Chirp(o, at, length, baseHz * (1 + 0.06 * k), warbler, level);
                at += length + 0.03;
            }
            at += 0.15 + 0.5 * noise.Next();
        }
        return Finish(o, 0.3, 0.3);
    }

    /// <summary>Wind across open ground: filtered noise swelling in gusts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(6.0)];
        var band = new Svf(400, 1.2);
        var rumble = new OnePole(180);
        double gustPhase = noise.Next();
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // Stays between 0.1 and 1.0, so the wind never stops entirely. The random phase shifts
            // only the slow swell.
            double gust = 0.55 + 0.3 * Math.Sin(Synth.TwoPi * (0.23 * t + gustPhase)) + 0.15 * Math.Sin(Synth.TwoPi * 0.61 * t);
            // Stronger gusts also sound brighter: the band moves between 370 and 1000 Hz. Retuning
            // every 64 samples is enough for so slow a change, and it happens at sample 0 too,
            // which replaces the starting 400.
            if (i % 64 == 0)
                band.Tune(300 + 700 * gust, 1.2);
            float n = noise.Bipolar();
            o[i] = (band.Band(n) + 0.6f * rumble.Low(n)) * (float)gust;
        }
        return Finish(o, 1.5, 1.8);
    }

    /// <summary>Crickets in the grass: high pulses in short trains, two of them slightly apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Insects(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(4.0)];
        // The second cricket is lower and quieter and starts 0.21 s later, about half the 0.42 to
        // 0.46 s between trains, so at first the two take turns.
        foreach ((double hz, double offset, float level) in new[] { (4600.0, 0.0, 1f), (4200.0, 0.21, 0.6f) })
        {
            for (double chirp = offset + 0.1; chirp < 3.7; chirp += 0.42 + 0.04 * noise.Next())
            {
                for (int pulse = 0; pulse < 3; pulse++)
                {
                    // Pulses start 0.033 s apart and last 0.018 s, which leaves a short silence
                    // between them.
                    int from = Synth.Samples(chirp + pulse * 0.033);
                    for (int i = 0; i < Synth.Samples(0.018) && from + i < o.Length; i++)
                    {
                        double t = (double)i / Synth.Rate;
                        o[from + i] += (float)Math.Sin(Synth.TwoPi * hz * t) * Synth.Hump(t / 0.018) * level;
                    }
                }
            }
        }
        return Finish(o, 0.4, 0.6);
    }

    /// <summary>A wolf far off: a rising howl that holds, wavers and sinks, softened by the distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Howl(ulong seed)
    {
        var noise = new Noise(seed);
        // The voice lasts 2.8 s; the remaining 0.8 s is room for the reverb to ring out.
        var o = new float[Synth.Samples(3.6)];
        var voice = new Wavetable(1f, 0.3f, 0.12f, 0.05f);
        var distance = new OnePole(1800);
        double phase = 0;
        double start = 360 + 40 * noise.Next();
        for (int i = 0; i < Synth.Samples(2.8); i++)
        {
            double t = (double)i / Synth.Rate;
            double rise = 1 - Math.Exp(-t / 0.25);
            double fall = t > 1.9 ? (t - 1.9) / 0.9 : 0;
            // From a start of 360 Hz the pitch climbs to about 620, holds until 1.9 s and sinks to
            // about 420 at the end. The waver grows in together with the rise.
            double f = start + 260 * rise - 200 * fall * fall + 7 * Math.Sin(Synth.TwoPi * 5.5 * t) * rise;
            float env = Synth.Adsr(t, 2.2, 0.25, 0.5, 0.8f, 0.6);
            o[i] = distance.Low(voice.At(phase)) * env;
            // Phase is summed step by step, in cycles, so the gliding pitch never makes the wave
            // jump.
            phase += f / Synth.Rate;
        }
        Synth.AddReverb(o, 1.2f, room: 0.88f, damping: 0.45f);
        return Finish(o, 0.2, 0.6);
    }

    /// <summary>A brook: a bed of soft rushing with small bubbles rising out of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Water(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(5.0)];
        var bed = new Svf(900, 0.7);
        for (int i = 0; i < o.Length; i++)
            o[i] = bed.Band(noise.Bipolar()) * 0.25f;
        // About 45 bubbles a second, free to overlap because they are added to the bed. The latest
        // ends at about 4.93 s of 5.
        for (int b = 0; b < 220; b++)
        {
            double at = noise.Next() * 4.9;
            double length = 0.012 + 0.02 * noise.Next();
            // The pitch ends at 3.5 times this value, so a bubble that starts at 500 Hz closes
            // near 1750.
            double f0 = 500 + 1300 * noise.Next();
            float level = 0.2f + 0.5f * noise.Next();
            int from = Synth.Samples(at);
            double phase = 0;
            for (int i = 0; i < Synth.Samples(length) && from + i < o.Length; i++)
            {
                double t = (double)i / Synth.Rate;
                o[from + i] += (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.002, length / 3) * level;
                phase += f0 * (1 + 2.5 * t / length) / Synth.Rate; // a bubble's pitch rises as it closes
            }
        }
        return Finish(o, 0.8, 1.0);
    }

    /// <summary>
    /// Adds one note to what the buffer already holds and cuts it off at the buffer's end. A warble
    /// swings 12% either way while sinking by 15%; a plain chirp climbs from 0.8 to 1.3 times hz.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Chirp(float[] o, double at, double length, double hz, bool warble, float level)
    {
        int from = Synth.Samples(at);
        double phase = 0;
        for (int i = 0; i < Synth.Samples(length) && from + i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double x = t / length;
            double f = warble
                ? hz * (1 + 0.12 * Math.Sin(Synth.TwoPi * 18 * t)) * (1 - 0.15 * x)
                : hz * (0.8 + 0.5 * x); // a quick flick up
            o[from + i] += (float)Math.Sin(Synth.TwoPi * phase) * Synth.Hump(x) * level;
            phase += f / Synth.Rate;
        }
    }

    /// <summary>
    /// Works in place and returns the same array. Fading comes first, so the peak is measured on
    /// what will be heard; the other way round, a loudest moment inside a fade would leave the
    /// sound below Peak.
    /// </summary>
    private static float[] Finish(float[] o, double fadeIn, double fadeOut)
    {
        Synth.FadeEdges(o, fadeIn, fadeOut);
        Synth.Normalize(o, Peak);
        return o;
    }
}
