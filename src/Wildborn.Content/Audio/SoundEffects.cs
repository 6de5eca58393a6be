/*
 * Synthesizes short one-shot clips as mono float arrays at Synth.Rate, computed from a seed with
 * no recorded audio. A public method sizes a buffer from a duration in seconds, fills it with
 * oscillators and filtered noise or with layers mixed in by Brass, Drum, Crunch, Whoosh and
 * instrument notes, may add reverb, and hands it to Finish. Finish must come last, because it sets
 * the level, trims the tail and fades edges that earlier steps could still move. Nothing is kept
 * between calls: filters, phases and the noise source are locals, so equal seeds give equal clips.
 * The noise is one running sequence passed on by ref, so adding, removing or reordering draws
 * changes the sound of what follows.
 */
using System.Runtime.CompilerServices;

namespace Wildborn.Content.Audio;

/// <summary>The one-shot sounds of the game's actions, each made from a seed.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Level that Finish scales the loudest sample to unless the caller passes its own; it leaves
    /// headroom below full scale at 1.
    /// </summary>
    private const float Peak = 0.75f;

    /// <summary>A soft wooden tick: short, mid-pitched and dull, so a hundred clicks in the menus do not tire.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Button(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.08)];
        var knock = new Svf(2600, 1.5);
        // Smooths the sum of body and tap, which takes the edge off the noise burst's sharp 0.5 ms
        // attack.
        var soft = new OnePole(4500);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // The pitch starts at 1200 Hz (780 + 420) and drops towards 780 Hz; after 6 ms about
            // 37% of the extra 420 Hz is left.
            double f = 780 + 420 * Math.Exp(-t / 0.006);
            float body = (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.0015, 0.014);
            float tap = knock.Band(noise.Bipolar()) * Synth.AttackDecay(t, 0.0005, 0.003);
            o[i] = soft.Low(body + 0.5f * tap);
            // The phase adds up the changing frequency one sample at a time. Computing sin(2π·f·t)
            // with a moving f would bend the pitch away from f.
            phase += f / Synth.Rate;
        }
        return Finish(o, 0.4f);
    }

    /// <summary>A spring off the ground: a rush of air rising in pitch under a short upward "hup".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Jump(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.38)];
        var air = new Svf(600, 1.4);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double x = t / 0.38;
            // Retuning replaces the coefficients but keeps the filter's state, so the sweep from
            // 600 to 2800 Hz runs on without a jump.
            air.Tune(600 + 2200 * x, 1.4);
            float whoosh = air.Band(noise.Bipolar()) * Synth.Hump(x);
            // The pitch climbs from 170 to 430 Hz in the first 0.12 s, then Min holds it there
            // while the envelope dies away.
            double f = 170 + 260 * Math.Min(1, t / 0.12);
            float hup = (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.01, 0.06);
            o[i] = whoosh * 0.9f + hup * 0.5f;
            phase += f / Synth.Rate;
        }
        return Finish(o);
    }

    /// <summary>A bite: a swipe of air, the snap of jaws and a short growl.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Attack(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.42)];
        var swipe = new Svf(3000, 1.2);
        var snap = new Svf(2500, 0.9);
        var growlFilter = new Svf(900, 2.5);
        double thump = 0, growl = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // The band falls from 3200 to 800 Hz in 0.15 s, close to the 0.16 s after which the
            // hump silences the swipe.
            swipe.Tune(3200 - 2400 * Math.Min(1, t / 0.15), 1.2);
            float air = swipe.Band(noise.Bipolar()) * Synth.Hump(t / 0.16);
            double ts = t - 0.11; // the jaws close here
            // Before the snap the conditional skips the noise draw as well as the filter, so a
            // sample uses two draws until 0.11 s and three from then on. Moving the snap time
            // therefore changes the noise that the other layers receive.
            float click = ts >= 0 ? snap.High(noise.Bipolar()) * Synth.AttackDecay(ts, 0.0005, 0.008) : 0f;
            float body = ts >= 0 ? (float)Math.Sin(Synth.TwoPi * thump) * Synth.AttackDecay(ts, 0.001, 0.04) : 0f;
            // The thump's phase stands at zero until the jaws close, so its sine starts from a
            // zero crossing. Its pitch then falls from 155 towards 95 Hz.
            if (ts >= 0)
                thump += (95 + 60 * Math.Exp(-ts / 0.01)) / Synth.Rate;
            // A 31 Hz flutter plus a little noise keeps this gain between 0.65 and 1.35, which
            // roughens the otherwise steady 105 Hz saw.
            double rough = 1 + 0.25 * Math.Sin(Synth.TwoPi * 31 * t) + 0.1 * noise.Bipolar();
            float g = growlFilter.Band(Synth.Saw(growl, 105.0 / Synth.Rate)) * Synth.Hump(t / 0.42) * (float)rough;
            growl += 105.0 / Synth.Rate;
            // Saw needs a phase in 0..1, because its ramp and its jump correction both read the
            // value directly; the sine phases can grow unwrapped.
            growl -= Math.Floor(growl);
            o[i] = air * 0.7f + click * 1.2f + body * 0.8f + g * 0.8f;
        }
        return Finish(o);
    }

    /// <summary>The player's animal falls: a pained cry sliding down, its breath running out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PlayerDeath(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(1.3)];
        var formant = new Svf(800, 3);
        var breath = new Svf(1200, 1);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // The power of 0.7 makes the fall quicker at first: halfway, at 0.55 s, slide is
            // already about 0.62. It stays at 1 from 1.1 s.
            double slide = Math.Pow(Math.Min(1, t / 1.1), 0.7);
            // The centre pitch goes from 240 down to 90 Hz, with a wavering of up to 6 Hz on
            // either side.
            double f = 240 - 150 * slide + 6 * Math.Sin(Synth.TwoPi * (7 - 4 * slide) * t);
            formant.Tune(900 - 450 * slide, 3);
            // The cry ends at 1.25 s (0.7 held + 0.55 release), and so does the breath (0.9 +
            // 0.35). The last 50 ms of the buffer are left to the reverb.
            float cry = formant.Band(Synth.Saw(phase, f / Synth.Rate)) * Synth.Adsr(t, 0.7, 0.03, 0.3, 0.7f, 0.55);
            float air = breath.Band(noise.Bipolar()) * Synth.Adsr(t, 0.9, 0.05, 0.2, 0.5f, 0.35) * 0.35f;
            o[i] = cry + air;
            phase += f / Synth.Rate;
            phase -= Math.Floor(phase);
        }
        // Reverb is added in place and does not lengthen the buffer, so its ring has to fit in the
        // time left after the dry sound; Finish fades whatever is cut off.
        Synth.AddReverb(o, 0.25f);
        return Finish(o);
    }

    /// <summary>The run is over: three falling mallet notes in C minor on a low chord, dying away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GameOver(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(2.6)];
        var mallet = new Mallet(ratio: 3.5, decay: 0.5);
        var pad = new Pad(attack: 0.15);
        // Renders a note into a buffer of its own, long enough for the held time plus the
        // instrument's tail, then adds it to the clip at its start time. Overlapping notes
        // therefore sum, and what runs past the clip's end is dropped by MixInto. The captured
        // noise is the method's own variable, so its state carries over from note to note.
        void Add(Instrument instrument, double at, double held, double midi, float velocity)
        {
            var note = new float[Synth.Samples(held + instrument.Tail)];
            instrument.Render(note, held, Synth.Hz(midi), velocity, ref noise);
            Synth.MixInto(o, note, Synth.Samples(at));
        }
        Add(mallet, 0.0, 0.3, 79, 0.8f); // G5
        Add(mallet, 0.32, 0.3, 75, 0.8f); // E flat 5
        Add(mallet, 0.64, 0.3, 74, 0.75f); // D5
        Add(mallet, 0.96, 0.8, 72, 0.85f); // C5, held
        // The chord enters at 0.9 s, just ahead of the last mallet note at 0.96 s, and its three
        // notes are kept at 0.3 because their levels add up.
        foreach (int n in new[] { 48, 55, 63 }) // C3 G3 E flat 4
            Add(pad, 0.9, 0.5, n, 0.3f);
        Synth.AddReverb(o, 0.45f);
        return Finish(o);
    }

    /// <summary>A level gained: a rising brass arpeggio to a held chord, with sparkles over it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelUp(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(1.8)];
        double[] notes = { 72, 76, 79, 84 }; // C5 E5 G5 C6
        // Start times in seconds, matched by index to the notes above; the two arrays must keep
        // the same length.
        double[] starts = { 0, 0.1, 0.2, 0.3 };
        for (int k = 0; k < notes.Length; k++)
        {
            // The last note is held for 0.9 s against 0.12 s for the others. Brass rings 0.25 s
            // past the hold, so the short notes, 0.1 s apart, overlap.
            bool last = k == notes.Length - 1;
            double held = last ? 0.9 : 0.12;
            Brass(o, starts[k], held, Synth.Hz(notes[k]), last ? 0.7f : 0.55f);
            if (last)
            {
                // The third and fifth join the top note at half its velocity, turning the end of
                // the run into a chord that keeps its highest note in front.
                Brass(o, starts[k], held, Synth.Hz(76), 0.35f);
                Brass(o, starts[k], held, Synth.Hz(79), 0.35f);
            }
        }
        for (int s = 0; s < 9; s++)
        {
            // Start times are spaced 0.1 s apart with up to 0.05 s of random delay, so the
            // sparkles keep their order. The last starts before 1.15 s and is over by 1.4 s,
            // inside the 1.8 s clip.
            double at = 0.3 + 0.1 * s + 0.05 * noise.Next();
            double f = 2400 + 2600 * noise.Next();
            int from = Synth.Samples(at);
            for (int i = 0; i < Synth.Samples(0.25) && from + i < o.Length; i++)
            {
                double t = (double)i / Synth.Rate;
                // The frequency is fixed for the whole sparkle, so the sine can be taken straight
                // from t without an accumulated phase.
                o[from + i] += (float)Math.Sin(Synth.TwoPi * f * t) * Synth.AttackDecay(t, 0.002, 0.05) * 0.12f;
            }
        }
        Synth.AddReverb(o, 0.35f);
        return Finish(o);
    }

    /// <summary>A full belly: a little crunch, then two chimes rising, content.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoodEatenCompletely(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.9)];
        // The crunch runs for 0.13 s (0.08 + the 0.05 that Crunch adds), so its end lies under the
        // first chime at 0.08 s.
        Crunch(o, 0, 0.08, ref noise, 0.6f);
        var chime = new Mallet(ratio: 3.5, decay: 0.3);
        foreach ((double at, double midi) in new[] { (0.08, 76.0), (0.22, 83.0) }) // E5, B5
        {
            var note = new float[Synth.Samples(0.2 + chime.Tail)];
            chime.Render(note, 0.2, Synth.Hz(midi), 0.6f, ref noise);
            Synth.MixInto(o, note, Synth.Samples(at));
        }
        Synth.AddReverb(o, 0.2f);
        return Finish(o);
    }

    /// <summary>Chewing: three crunches with a soft thud of the jaw under each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Eat(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.62)];
        // Crunches start at 0.02, 0.21 and 0.40 s and run 0.14 s each, so they do not overlap and
        // the last ends at 0.54 s of 0.62. The shared noise moves on between them, which makes
        // them differ, and the middle one is softer.
        for (int k = 0; k < 3; k++)
            Crunch(o, 0.02 + 0.19 * k, 0.09, ref noise, k == 1 ? 0.85f : 1f);
        return Finish(o);
    }

    /// <summary>Lapping water: three rising bloops with a trickle between them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drink(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.72)];
        var trickle = new Svf(2500, 1.5);
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // This loop assigns rather than adds, so it has to run before the bloops are mixed on
            // top.
            o[i] = trickle.Band(noise.Bipolar()) * Synth.Hump(t / 0.72) * 0.12f;
        }
        for (int k = 0; k < 3; k++)
        {
            int from = Synth.Samples(0.04 + 0.22 * k);
            // A random base between 280 and 320 Hz keeps the three bloops from sounding identical.
            double f0 = 280 + 40 * noise.Next();
            double phase = 0;
            for (int i = 0; i < Synth.Samples(0.12) && from + i < o.Length; i++)
            {
                double t = (double)i / Synth.Rate;
                // The pitch rises to 2.6 times its base within 50 ms and stays there: a base of
                // 300 Hz ends at 780 Hz.
                double f = f0 * (1 + 1.6 * Math.Min(1, t / 0.05));
                o[from + i] += (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.004, 0.03);
                phase += f / Synth.Rate;
            }
        }
        return Finish(o);
    }

    /// <summary>A portal: a shimmering swirl of tones rising together, with a rush of air through it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Portal(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(1.3)];
        var swirl = new Svf(400, 4);
        double[] phases = new double[5];
        // Frequency of each tone relative to the base pitch. The length must match that of phases,
        // since one index walks both.
        double[] ratios = { 1.0, 1.5, 2.0, 2.52, 3.0 };
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double x = t / 1.3;
            // Raising 4 to x gives an even musical rise of two octaves: 220 Hz at the start, 440
            // Hz halfway, 880 Hz at the end.
            double f = 220 * Math.Pow(4, x);
            float tones = 0f;
            for (int k = 0; k < phases.Length; k++)
            {
                // Each tone swells between 0.5 and 1.5 at its own rate, 6 to 10 Hz, and from its
                // own starting angle, so the swells drift against one another and shimmer.
                float wobble = 1f + 0.5f * MathF.Sin((float)(Synth.TwoPi * (6 + k) * t + k));
                tones += MathF.Sin((float)(Synth.TwoPi * phases[k])) * wobble / (k + 1);
                // Higher tones are also sharpened by 0.3% per index, which keeps them from locking
                // into exact ratios.
                phases[k] += f * ratios[k] * (1 + 0.003 * k) / Synth.Rate;
            }
            swirl.Tune(400 + 3000 * x + 600 * Math.Sin(Synth.TwoPi * 3 * t), 4);
            float air = swirl.Band(noise.Bipolar()) * 0.5f;
            // Scaling x by 1.15 closes the hump at about 1.13 s, leaving the last 0.17 s of the
            // buffer for the reverb.
            o[i] = (tones * 0.5f + air) * Synth.Hump(Math.Min(1, x * 1.15));
        }
        Synth.AddReverb(o, 0.4f);
        return Finish(o);
    }

    /// <summary>Picking food up: a rustle and a small pop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoodPickup(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.3)];
        var rustle = new Svf(3000, 1.2);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // Drawn afresh for each sample: about three in ten pass at full strength and the rest
            // at 0.3, which breaks the smooth hiss into a crackle.
            float grains = noise.Next() < 0.3f ? 1f : 0.3f;
            float r = rustle.Band(noise.Bipolar()) * grains * Synth.Hump(t / 0.14) * 0.7f;
            double tp = t - 0.12;
            float pop = 0f;
            // The pop begins at 0.12 s, while the rustle is fading out at 0.14 s. Its phase moves
            // only from here, so it starts at a zero crossing and climbs from 500 to 1000 Hz in 30
            // ms.
            if (tp >= 0)
            {
                pop = (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(tp, 0.002, 0.035);
                phase += (500 + 500 * Math.Min(1, tp / 0.03)) / Synth.Rate;
            }
            o[i] = r + pop * 0.8f;
        }
        return Finish(o);
    }

    /// <summary>Food dropped: a dull thud on earth and a little scatter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoodDrop(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.36)];
        var dirt = new Svf(900, 0.8);
        var scatter = new Svf(3500, 1.2);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            float thud = (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.003, 0.07);
            // The thud drops from 130 Hz towards 55 Hz with a time constant of 20 ms, like a
            // struck surface settling.
            phase += (55 + 75 * Math.Exp(-t / 0.02)) / Synth.Rate;
            float earth = dirt.Low(noise.Bipolar()) * Synth.AttackDecay(t, 0.002, 0.04);
            // The scatter lives between 0.03 and 0.23 s, as Hump returns zero outside 0..1. About
            // one sample in five is five times louder than the rest.
            float bits = scatter.Band(noise.Bipolar()) * Synth.Hump((t - 0.03) / 0.2) * (noise.Next() < 0.2f ? 0.5f : 0.1f);
            o[i] = thud + earth * 0.6f + bits;
        }
        return Finish(o);
    }

    /// <summary>The battle begins: a drum hit under a two-note horn call, fourth up, held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BattleBegins(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(1.6)];
        // The helpers add to the buffer, so layers may overlap freely: this hit lasts 0.5 s and
        // still sounds under the second at 0.24 s.
        Drum(o, 0.0, 0.9f, ref noise);
        Brass(o, 0.02, 0.18, Synth.Hz(64), 0.6f); // E4
        // Five semitones above the first call; the A an octave below on the next line gives it
        // weight at a lower velocity.
        Brass(o, 0.24, 0.8, Synth.Hz(69), 0.7f); // A4
        Brass(o, 0.24, 0.8, Synth.Hz(57), 0.45f); // A3
        Drum(o, 0.24, 0.6f, ref noise);
        Synth.AddReverb(o, 0.35f);
        return Finish(o);
    }

    /// <summary>The camera sweeps past its second point: a passing rush of air and one soft chime.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] IntroPass(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.95)];
        Whoosh(o, 0, 0.8, 500, 2600, ref noise, 0.8f);
        var bell = new Mallet(ratio: 3.5, decay: 0.35);
        var note = new float[Synth.Samples(0.2 + bell.Tail)];
        bell.Render(note, 0.2, Synth.Hz(81), 0.45f, ref noise); // A5
        // The chime enters at 0.3 s, shortly before the rush is loudest at 0.4 s, halfway through
        // its 0.8 s.
        Synth.MixInto(o, note, Synth.Samples(0.3));
        Synth.AddReverb(o, 0.3f);
        return Finish(o);
    }

    /// <summary>The intro lands: a rising rush into a soft impact and a bright chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] IntroLands(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(1.3)];
        Whoosh(o, 0, 0.45, 300, 3200, ref noise, 0.7f);
        // The drum lands at 0.42 s and the chord at 0.43 s, just as the rush fades to nothing at
        // 0.45 s, so the three read as one arrival.
        Drum(o, 0.42, 0.5f, ref noise);
        var bell = new Mallet(ratio: 3.5, decay: 0.4);
        foreach (double midi in new[] { 74.0, 78.0, 81.0 }) // D5 F sharp 5 A5
        {
            var note = new float[Synth.Samples(0.3 + bell.Tail)];
            bell.Render(note, 0.3, Synth.Hz(midi), 0.35f, ref noise);
            Synth.MixInto(o, note, Synth.Samples(0.43));
        }
        Synth.AddReverb(o, 0.35f);
        return Finish(o);
    }

    /// <summary>A prey animal notices you: a short, high squeal that bends up and breaks down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Squeal(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(0.34)];
        var throat = new Svf(2200, 2);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double x = t / 0.34;
            // The sine term arches over the first 71% of the clip, putting the top near 2100 Hz at
            // about 0.12 s. The falling term then brings the pitch down to around 1000 Hz, with a
            // 28 Hz tremble of up to 40 Hz either way.
            double f = 1300 + 900 * Math.Sin(Math.PI * Math.Min(1, x * 1.4)) - 300 * x + 40 * Math.Sin(Synth.TwoPi * 28 * t);
            // The phase is left unwrapped for the sine, so it is reduced to its fraction here for
            // Saw.
            float voice = 0.7f * MathF.Sin((float)(Synth.TwoPi * phase)) + 0.3f * throat.Band(Synth.Saw(phase - Math.Floor(phase), f / Synth.Rate));
            float rasp = throat.Band(noise.Bipolar()) * 0.15f;
            // The envelope reaches zero at 0.33 s (0.22 + 0.11), just inside the 0.34 s buffer, so
            // the voice is not cut off.
            o[i] = (voice + rasp) * Synth.Adsr(t, 0.22, 0.01, 0.05, 0.8f, 0.11);
            phase += f / Synth.Rate;
        }
        return Finish(o, 0.65f);
    }

    /// <summary>Danger near: two low heartbeat pulses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Warning(ulong seed)
    {
        var o = new float[Synth.Samples(0.62)];
        foreach ((double at, float level) in new[] { (0.0, 1f), (0.2, 0.75f) })
        {
            // A new filter and phase per pulse make the second beat the same as the first except
            // for its level. The beats overlap by 0.1 s, hence the adding below.
            var low = new Svf(420, 0.9);
            double phase = 0;
            int from = Synth.Samples(at);
            for (int i = 0; i < Synth.Samples(0.3) && from + i < o.Length; i++)
            {
                double t = (double)i / Synth.Rate;
                // The pitch drops from 120 towards 70 Hz, which gives the beat its knock before
                // the low tone.
                double f = 70 + 50 * Math.Exp(-t / 0.03);
                float beat = low.Low(Synth.Square(phase, f / Synth.Rate)) * Synth.AttackDecay(t, 0.004, 0.07);
                o[from + i] += beat * level;
                phase += f / Synth.Rate;
                phase -= Math.Floor(phase);
            }
        }
        return Finish(o, 0.7f);
    }

    /// <summary>A big animal dies: a long groan falling to nothing, and the thud of its body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BigDeath(ulong seed)
    {
        var noise = new Noise(seed);
        var o = new float[Synth.Samples(1.7)];
        var formant = new Svf(600, 2.5);
        var breath = new Svf(700, 0.8);
        double phase = 0;
        float jitter = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double x = Math.Min(1, t / 1.2);
            // 441 samples are 10 ms, so the pitch takes a new random offset a hundred times a
            // second and holds it in between. A new value for each sample would be heard as hiss
            // rather than as an unsteady voice.
            if (i % 441 == 0)
                jitter = noise.Bipolar(); // a rough, uneven voice
            // The groan falls from 150 to 65 Hz by 1.2 s, and the jitter moves it by up to 6 Hz.
            double f = 150 - 85 * x + 6 * jitter;
            formant.Tune(650 - 300 * x, 2.5);
            float growl = formant.Band(Synth.Saw(phase, f / Synth.Rate)) * (1f + 0.3f * MathF.Sin((float)(Synth.TwoPi * 23 * t)));
            float env = Synth.Adsr(t, 0.85, 0.06, 0.4, 0.7f, 0.4);
            float air = breath.Band(noise.Bipolar()) * env * 0.3f;
            o[i] = growl * env + air;
            phase += f / Synth.Rate;
            phase -= Math.Floor(phase);
        }
        // Added after the loop, which overwrites the buffer. The body lands at 1.15 s, as the
        // groan is about to end at 1.25 s.
        Drum(o, 1.15, 0.8f, ref noise);
        Synth.AddReverb(o, 0.25f);
        return Finish(o);
    }

    /// <summary>Trims a tail that has decayed to nothing, fades the edges and sets the level.</summary>
    private static float[] Finish(float[] o, float peak = Peak)
    {
        // The level is set first so that the silence threshold below is measured against a known
        // peak. A clip of pure zeros is left as it is.
        Synth.Normalize(o, peak);
        int end = o.Length;
        // Walks back from the end past samples under 0.0001, stopping at 50 ms so that even a
        // silent clip keeps some length.
        while (end > Synth.Samples(0.05) && MathF.Abs(o[end - 1]) < 1e-4f)
            end--;
        // Keeps about 5 ms of the near-silent tail, so that the 10 ms fade-out does not fall
        // wholly on audible sound. Resize may put a new array in o, so callers must use the
        // returned one.
        if (end < o.Length)
            Array.Resize(ref o, Math.Min(o.Length, end + Synth.Samples(0.005)));
        Synth.FadeEdges(o);
        return o;
    }

    /// <summary>
    /// Adds a horn-like note to the clip: a saw through a low-pass that opens and closes with the
    /// envelope. It mixes on top of what is there and stops at the buffer's end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Brass(float[] o, double at, double held, double frequency, float velocity)
    {
        var filter = new Svf(800, 1.1);
        double phase = 0;
        int from = Synth.Samples(at);
        // The extra 0.25 s is the release time given to Adsr below; the two must change together,
        // or the note is cut short or runs on in silence.
        int count = Synth.Samples(held + 0.25);
        for (int i = 0; i < count && from + i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            float env = Synth.Adsr(t, held, 0.03, 0.15, 0.75f, 0.25);
            // The cutoff moves from 1.5 to 5.5 times the pitch: for a 440 Hz note, 660 Hz at
            // silence and 2420 Hz at the top of the attack.
            filter.Tune(frequency * (1.5 + 4 * env), 1.1); // brighter when louder, as a horn is
            // A 5 Hz vibrato of 0.4%, about 7 cents either way.
            double f = frequency * (1 + 0.004 * Math.Sin(Synth.TwoPi * 5 * t));
            // The step passed to Saw must equal the phase advance below, since the correction
            // smooths one such step on each side of the jump.
            o[from + i] += filter.Low(Synth.Saw(phase, f / Synth.Rate)) * env * velocity;
            phase += f / Synth.Rate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>
    /// Adds a drum hit: a sine falling from 122 towards 42 Hz for the body and a short burst of
    /// low-passed noise for the stick. Noise is a struct, so it comes by ref; a copy would leave
    /// the caller's state behind and repeat the same draws in the next layer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drum(float[] o, double at, float level, ref Noise noise)
    {
        var skin = new Svf(300, 0.8);
        double phase = 0;
        int from = Synth.Samples(at);
        for (int i = 0; i < Synth.Samples(0.5) && from + i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 42 + 80 * Math.Exp(-t / 0.04);
            float body = (float)Math.Sin(Synth.TwoPi * phase) * Synth.AttackDecay(t, 0.002, 0.16);
            float hit = skin.Low(noise.Bipolar()) * Synth.AttackDecay(t, 0.001, 0.03);
            o[from + i] += (body + hit * 0.6f) * level;
            phase += f / Synth.Rate;
        }
    }

    /// <summary>
    /// Adds one bite: band-passed noise broken into grains, over a 110 Hz thud. It runs 0.05 s past
    /// length, which covers the 0.03 s release of the crackle and lets the thud die down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Crunch(float[] o, double at, double length, ref Noise noise, float level)
    {
        var band = new Svf(2200, 0.9);
        var jaw = 0.0;
        int from = Synth.Samples(at);
        float grain = 0f;
        for (int i = 0; i < Synth.Samples(length + 0.05) && from + i < o.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // A new grain level every 90 samples, about 2 ms: loud with a chance of 45%, otherwise
            // at 0.15.
            if (i % 90 == 0)
                grain = noise.Next() < 0.45f ? 1f : 0.15f; // brittle bits break one by one
            float crack = band.Band(noise.Bipolar()) * grain * Synth.Adsr(t, length, 0.004, 0.02, 0.6f, 0.03);
            float thud = (float)Math.Sin(Synth.TwoPi * jaw) * Synth.AttackDecay(t, 0.003, 0.03);
            jaw += 110.0 / Synth.Rate;
            o[from + i] += (crack + thud * 0.5f) * level;
        }
    }

    /// <summary>
    /// Adds a rush of band-passed noise that swells and fades over length seconds while its centre
    /// frequency moves. Both frequencies must be above zero, as the sweep works on their ratio.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Whoosh(float[] o, double at, double length, double fromHz, double toHz, ref Noise noise, float level)
    {
        var band = new Svf(fromHz, 1.3);
        int from = Synth.Samples(at);
        int count = Synth.Samples(length);
        for (int i = 0; i < count && from + i < o.Length; i++)
        {
            // Progress from 0 to just under 1; a count of zero skips the loop, so the division
            // does not happen.
            double x = (double)i / count;
            // The exponent picks a point between the frequencies on a musical scale, 0 being
            // fromHz and 1 toHz. It is about 0.70 halfway and falls back towards 0.5 at the end,
            // so the pitch rises and then sinks as if passing by: 500 to 2600 Hz gives about 1590
            // Hz halfway and 1140 Hz at the close.
            band.Tune(fromHz * Math.Pow(toHz / fromHz, Synth.Hump(Math.Min(1, x * 1.2)) * 0.5 + x * 0.5), 1.3);
            o[from + i] += band.Band(noise.Bipolar()) * Synth.Hump(x) * level;
        }
    }
}
