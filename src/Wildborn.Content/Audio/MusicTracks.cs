namespace Wildborn.Content.Audio;

/// <summary>The two music loops: a calm menu piece and a walking tune for the day on the map.</summary>
internal static class MusicTracks
{
    /// <summary>D major at 75 beats a minute (35,280 samples a beat), 16 bars: harp, pad, bass and a mallet tune.</summary>
    public static float[] Menu(ulong seed)
    {
        var noise = new Noise(seed);
        var song = new LoopSequencer(samplesPerBeat: 35280, beats: 64, seed ^ 0xA5A5);
        var key = new Key(62, Key.Major); // D4
        var harp = new Pluck(brightness: 0.35f, sustain: 0.997f);
        var pad = new Pad(attack: 0.9);
        var bass = new Bass();
        var mallet = new Mallet(ratio: 4.0, decay: 0.55);

        // I vi IV V, I iii IV V, vi IV I V, IV V vi V: the last bar leads back into the first.
        int[] chords = { 0, 5, 3, 4, 0, 2, 3, 4, 5, 3, 0, 4, 3, 4, 5, 4 };
        int[] arpeggio = { 0, 4, 9, 4, 7, 4, 9, 11 }; // degrees above the chord root, an eighth each

        for (int bar = 0; bar < chords.Length; bar++)
        {
            int root = chords[bar];
            double at = bar * 4;
            foreach (int third in new[] { 0, 2, 4 })
                song.Note(pad, at, 4.0, key.Note(root + third), 0.16f, send: 0.5f);

            song.Note(bass, at, 1.8, key.Note(root - 14), 0.5f, send: 0.05f);
            if (bar >= 4)
                song.Note(bass, at + 2, 1.6, key.Note(root - 14 + (bar % 2 == 0 ? 4 : 0)), 0.4f, send: 0.05f);

            for (int e = 0; e < 8; e++)
            {
                if (bar < 2 && e % 2 == 1)
                    continue; // a sparser start, which the loop also comes round to
                float accent = e % 4 == 0 ? 0.34f : 0.22f + 0.06f * noise.Next();
                song.Note(harp, at + e * 0.5, 0.5, key.Note(root + arpeggio[e] - 7), accent, send: 0.35f, variant: bar % 2);
            }
        }

        // The tune: A A' B B' A A'' over bars 5 to 16, in the octave above middle D.
        List<Melody.Tone> a = Melody.Phrase(ref noise, 16, new[] { chords[4], chords[5] }, 7, 15, 9, rhythm: 0);
        List<Melody.Tone> a2 = Melody.Phrase(ref noise, 24, new[] { chords[6], chords[7] }, 7, 15, 9, a, keep: 3);
        List<Melody.Tone> b = Melody.Phrase(ref noise, 32, new[] { chords[8], chords[9] }, 7, 16, 12, rhythm: 2);
        List<Melody.Tone> b2 = Melody.Phrase(ref noise, 40, new[] { chords[10], chords[11] }, 7, 16, 11, b, keep: 2);
        List<Melody.Tone> a3 = Melody.Phrase(ref noise, 48, new[] { chords[12], chords[13] }, 7, 15, 10, a, keep: 3);
        List<Melody.Tone> end = Melody.Phrase(ref noise, 56, new[] { chords[14], chords[15] }, 7, 14, 9, rhythm: 3);
        foreach (List<Melody.Tone> phrase in new[] { a, a2, b, b2, a3, end })
        {
            foreach (Melody.Tone t in phrase)
                song.Note(mallet, t.Beat, t.Beats, key.Note(t.Degree), 0.42f, send: 0.45f);
        }

        return song.Render(reverbWet: 0.9f, peak: 0.55f);
    }

    /// <summary>A minor at 98 beats a minute (27,000 samples a beat), 24 bars: drums, bass, plucked ostinato, flute and mallet.</summary>
    public static float[] Day(ulong seed)
    {
        var noise = new Noise(seed);
        var song = new LoopSequencer(samplesPerBeat: 27000, beats: 96, seed ^ 0x5A5A);
        var key = new Key(57, Key.Minor); // A3
        var pluck = new Pluck(brightness: 0.55f, sustain: 0.994f);
        var pad = new Pad(attack: 0.5);
        var bass = new Bass();
        var flute = new Flute();
        var mallet = new Mallet(ratio: 3.5, decay: 0.45);
        var kick = new Kick();
        var drum = new HandDrum();
        var shaker = new Shaker();

        // i VII VI VII, i VII v i, VI III VII i, VI VII i v, iv VI VII i, VI VII v v.
        int[] chords = { 0, 6, 5, 6, 0, 6, 4, 0, 5, 2, 6, 0, 5, 6, 0, 4, 3, 5, 6, 0, 5, 6, 4, 4 };
        int[] ostinato = { 0, 4, 7, 4, 2, 4, 7, 9 };
        int[] bassLine = { 0, -1, 0, 4, -1, 0, 4, 7 }; // -1: a rest

        for (int bar = 0; bar < chords.Length; bar++)
        {
            int root = chords[bar];
            double at = bar * 4;
            bool quiet = bar < 2 || bar >= 12 && bar < 16; // the intro, and a breath in the middle

            foreach (int third in new[] { 0, 2, 4 })
                song.Note(pad, at, 4.0, key.Note(root + third), quiet ? 0.14f : 0.09f, send: 0.5f);

            for (int e = 0; e < 8; e++)
            {
                double beat = at + e * 0.5;
                song.Note(shaker, beat, 0.25, 0, e % 2 == 1 ? 0.22f : 0.12f, send: 0.1f, variant: (bar * 8 + e) % 5);
                if (bar >= 2 && bassLine[e] >= 0)
                    song.Note(bass, beat, 0.4, key.Note(root + bassLine[e] - 14), e == 0 ? 0.55f : 0.42f, send: 0.05f);
                if (!quiet || e % 2 == 0)
                    song.Note(pluck, beat, 0.5, key.Note(root + ostinato[e]), e % 4 == 0 ? 0.3f : 0.2f + 0.05f * noise.Next(), send: 0.3f);
            }
            if (bar >= 2)
            {
                song.Note(kick, at, 0.5, 0, 0.5f, send: 0.05f);
                song.Note(kick, at + 2, 0.5, 0, 0.4f, send: 0.05f);
                song.Note(drum, at + 1.5, 0.5, 55, 0.28f, send: 0.2f, variant: bar % 3);
                song.Note(drum, at + 3, 0.5, 52, 0.34f, send: 0.2f, variant: bar % 3);
                if (bar % 4 == 3)
                    song.Note(drum, at + 3.5, 0.5, 57, 0.22f, send: 0.2f);
            }
        }

        // Flute over bars 5 to 12 and 17 to 24; the mallet answers in the quiet bars 13 to 16.
        var phrases = new List<(Instrument, List<Melody.Tone>, float)>();
        List<Melody.Tone> a = Melody.Phrase(ref noise, 16, new[] { chords[4], chords[5] }, 7, 14, 11, rhythm: 4);
        List<Melody.Tone> a2 = Melody.Phrase(ref noise, 24, new[] { chords[6], chords[7] }, 7, 14, 11, a, keep: 4);
        List<Melody.Tone> b = Melody.Phrase(ref noise, 32, new[] { chords[8], chords[9] }, 7, 15, 12, rhythm: 1);
        List<Melody.Tone> b2 = Melody.Phrase(ref noise, 40, new[] { chords[10], chords[11] }, 7, 14, 11, b, keep: 3);
        List<Melody.Tone> m = Melody.Phrase(ref noise, 48, new[] { chords[12], chords[13] }, 9, 16, 14, rhythm: 2);
        List<Melody.Tone> m2 = Melody.Phrase(ref noise, 56, new[] { chords[14], chords[15] }, 9, 16, 14, m, keep: 2);
        List<Melody.Tone> c = Melody.Phrase(ref noise, 64, new[] { chords[16], chords[17] }, 7, 14, 10, rhythm: 0);
        List<Melody.Tone> c2 = Melody.Phrase(ref noise, 72, new[] { chords[18], chords[19] }, 7, 14, 11, a, keep: 3);
        List<Melody.Tone> d = Melody.Phrase(ref noise, 80, new[] { chords[20], chords[21] }, 7, 14, 11, b, keep: 2);
        List<Melody.Tone> end = Melody.Phrase(ref noise, 88, new[] { chords[22], chords[23] }, 7, 12, 11, rhythm: 3);
        foreach (List<Melody.Tone> phrase in new[] { a, a2, b, b2, c, c2, d, end })
            phrases.Add((flute, phrase, 0.3f));
        phrases.Add((mallet, m, 0.38f));
        phrases.Add((mallet, m2, 0.38f));
        foreach ((Instrument instrument, List<Melody.Tone> phrase, float velocity) in phrases)
        {
            foreach (Melody.Tone t in phrase)
                song.Note(instrument, t.Beat, t.Beats * 0.95, key.Note(t.Degree), velocity, send: 0.35f);
        }

        return song.Render(reverbWet: 0.7f, peak: 0.55f);
    }
}
