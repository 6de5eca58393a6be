/*
 * Tests the clips of SoundCatalog against one table, Clips, which holds folder, name and the
 * allowed length, and which feeds most of the tests directly or through OneShots. Load takes a
 * clip from the catalogue, ToFloats turns it into samples, and Measure.Of reduces those to the
 * figures the assertions use. One test goes through an engine with the content installed instead,
 * to prove that the resource paths work. The last test judges little by itself: it writes pictures
 * and a table of figures for a person to look at.
 */
using System.Globalization;
using System.Text;
using Wildborn.Engine;
using Xunit.Abstractions;

namespace Wildborn.Content.Tests;

/// <summary>The game's sounds: every name it plays is there, each sounds like something, none clips, the music loops cleanly.</summary>
public sealed class SoundCatalogTests
{
    /// <summary>
    /// An absolute path, so the pictures land in the same place whatever directory the tests run
    /// from.
    /// </summary>
    private const string PictureFolder = "/tmp/wildborn-clips";

    private readonly ITestOutputHelper _output;

    public SoundCatalogTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>Every clip the game plays by name, written out as the game's code spells it, with a plausible length in seconds.</summary>
    public static TheoryData<string, string, double, double> Clips => new()
    {
        { "AudioClip", "Menu-Music", 30, 120 },
        { "AudioClip", "Day-Map-Music_1", 30, 120 },
        { "AudioClip", "Player - Start3", 0.5, 3 },
        { "AudioClip", "Player - Start1", 0.3, 2 },
        { "AudioClip", "Player-Start2", 0.3, 2 },
        { "AudioClip", "Rabbit-Death", 0.1, 1 },
        { "AudioClip", "Energy-Low", 0.2, 1.5 },
        { "AudioClip", "Mammoth-Death", 0.5, 3 },
        { "AudioClip", "Player-Attack", 0.15, 1 },
        { "AudioClip", "Player-Death", 0.5, 3 },
        { "AudioClip", "Player - Game - Over", 1, 4 },
        { "AudioClip", "Player-Jump", 0.15, 1 },
        { "AudioClip", "Level-Up", 0.8, 3 },
        { "AudioClip", "Food-Eaten-Completely", 0.3, 2 },
        { "AudioClip", "Button-Sound", 0.03, 0.15 },
        { "AudioClip", "Portal-Sound", 0.5, 3 },
        { "AudioClip", "Player-Food-Pickup", 0.1, 1 },
        { "AudioClip", "Player-Food-Drop", 0.1, 1 },
        { "AudioClip", "Eat-Sound", 0.2, 1.5 },
        { "AudioClip", "Drink-Sound", 0.2, 1.5 },
        { "RandomAudioClip", "Birds", 1.5, 10 },
        { "RandomAudioClip", "Wind", 1.5, 10 },
        { "RandomAudioClip", "Insects", 1.5, 10 },
        { "RandomAudioClip", "Howl", 1.5, 10 },
        { "RandomAudioClip", "Water", 1.5, 10 },
    };

    /// <summary>
    /// Decides which rows OneShots leaves out. MusicNames lists the same names again, so a new
    /// piece of music has to be added to both, or it is held to the silent ends of a one-shot.
    /// </summary>
    private static readonly string[] Music = { "Menu-Music", "Day-Map-Music_1" };

    private static AudioClip Load(string folder, string name) => SoundCatalog.Get(folder, name);

    [Fact]
    public void TheInstalledContent_HasEveryClipTheGamePlays_UnderItsPath_AndFiveAmbientOnes()
    {
        var engine = new GameEngine();
        GameContent.Install(engine);
        foreach (object[] row in Clips)
        {
            string path = row[0] + "/" + row[1];
            AudioClip? clip = engine.Resources.Load<AudioClip>(path);
            Assert.True(clip != null, $"nothing at \"{path}\"");
            Assert.Equal((string)row[1], clip.Name);
        }
        // Twenty is the number of "AudioClip" rows in Clips, so a new effect needs a new row and a
        // new count here.
        Assert.Equal(20, engine.Resources.LoadAll<AudioClip>("AudioClip").Length);
        Assert.True(engine.Resources.LoadAll<AudioClip>("RandomAudioClip").Length >= 5);
        // Both lists are sorted, so order does not matter, but a name that is missing, extra or
        // repeated on either side fails.
        Assert.Equal(SoundCatalog.EffectNames.Order(), Clips.Where(r => (string)r[0] == "AudioClip").Select(r => (string)r[1]).Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClip_SoundsForAPlausibleLength_WithoutClippingOrDcOffset(string folder, string name, double shortest, double longest)
    {
        AudioClip clip = Load(folder, name);
        Measure m = Measure.Of(clip.ToFloats());

        // Measure and the music test both take 44100 samples as one second, so their times hold
        // only at this rate.
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        // Infinite samples fail here as well as NaN.
        Assert.True(m.Finite, "a sample is not a number");
        Assert.InRange(m.Peak, 0.2f, 0.8f); // audible, and room for a few to play at once before the mix bends them
        Assert.True(m.Rms > 0.02, $"RMS {m.Rms:F4}: next to silent");
        Assert.InRange(m.Mean, -0.01, 0.01);
        Assert.True(m.LongestSilence < 0.6 * clip.Length, $"silent for {m.LongestSilence:F2} s of {clip.Length:F2} s");
    }

    public static TheoryData<string, string> OneShots
    {
        get
        {
            var shots = new TheoryData<string, string>();
            foreach (object[] row in Clips)
            {
                // Matches on the name alone; the folder plays no part.
                if (!Music.Contains((string)row[1]))
                    shots.Add((string)row[0], (string)row[1]);
            }
            return shots;
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void AOneShot_StartsAndEndsAtSilence(string folder, string name)
    {
        float[] s = Load(folder, name).ToFloats();
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"starts at {s[0]}, ends at {s[^1]}: it would click");
    }

    public static TheoryData<string> MusicNames => new() { "Menu-Music", "Day-Map-Music_1" };

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void TheMusic_LoopsWithoutAClickOrADip(string name)
    {
        float[] s = Load("AudioClip", name).ToFloats();
        int second = 44100;

        // The step from the last sample to the first is one like any other of the music's.
        float wrap = MathF.Abs(s[0] - s[^1]);
        // One entry fewer than there are samples, since the step across the seam is measured
        // separately as wrap.
        float[] steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // With 1,323,000 samples there are 1,322,999 steps and this picks index 1,321,676, leaving
        // 1,322 entries above it. A few sharp attacks in the music therefore cannot raise the
        // limit for the seam.
        float typicalBig = steps[(int)(steps.Length * 0.999)];
        Assert.True(wrap <= typicalBig, $"the seam steps {wrap:F4}; 99.9 % of the music's steps are at most {typicalBig:F4}");

        // No fade out before the seam, nor in after it.
        double end = Measure.Of(s[^(2 * second)..]).Rms, start = Measure.Of(s[..(2 * second)]).Rms, all = Measure.Of(s).Rms;
        // The limits mirror each other, as 1 / 2.5 = 0.4, so it makes no difference which of the
        // two is louder. The two-second slices need a clip of at least that length, or taking them
        // throws.
        Assert.InRange(end / all, 0.4, 2.5);
        Assert.InRange(start / all, 0.4, 2.5);
        Assert.InRange(start / end, 0.4, 2.5);
    }

    [Fact]
    public void EveryClip_IsTheSameFromTheSameSeed_AndNoTwoAreAlike()
    {
        var hashes = new Dictionary<string, string>();
        foreach (object[] row in Clips)
        {
            string folder = (string)row[0], name = (string)row[1];
            // Make is called afresh and compared sample by sample with what Get returns, so any
            // randomness that is not seeded shows up as a difference.
            float[] again = SoundCatalog.Make(folder, name).ToFloats();
            Assert.Equal(Load(folder, name).ToFloats(), again);
            // Hashes the raw bytes of the floats, so one differing bit makes two clips distinct.
            // Add throws on a repeated name, which means names must be unique across both folders.
            hashes.Add(name, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(again.AsSpan()))));
        }
        Assert.Equal(hashes.Count, hashes.Values.Distinct().Count());
    }

    [Fact]
    public void WritesEveryWaveformAndItsFigures_ForAPersonToCheck()
    {
        Directory.CreateDirectory(PictureFolder);
        var table = new StringBuilder();
        table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{"clip",-40} {"seconds",8} {"peak",6} {"RMS",6} {"peak dBFS",9} {"RMS dBFS",9}"));
        foreach (object[] row in Clips)
        {
            string folder = (string)row[0], name = (string)row[1];
            AudioClip clip = Load(folder, name);
            Measure m = Measure.Of(clip.ToFloats());
            string file = Path.Combine(PictureFolder, name + ".png");
            WaveformPicture.Write(file, clip.ToFloats());
            Assert.True(new FileInfo(file).Length > 1000);
            // Column widths repeat those of the heading and must change together with them.
            // Decibels are relative to full scale: a peak of 1 gives 0.0 and a peak of 0.5 gives
            // -6.0.
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{folder + "/" + name,-40} {clip.Length,8:F3} {m.Peak,6:F3} {m.Rms,6:F3} {20 * Math.Log10(m.Peak),9:F1} {20 * Math.Log10(m.Rms),9:F1}"));
        }
        File.WriteAllText(Path.Combine(PictureFolder, "figures.txt"), table.ToString());
        _output.WriteLine(table.ToString());
    }

    /// <summary>
    /// Figures gathered in a single pass over the samples; LongestSilence is in seconds, the levels
    /// are on the samples' own scale.
    /// </summary>
    private readonly record struct Measure(float Peak, double Rms, double Mean, bool Finite, double LongestSilence)
    {
        public static Measure Of(float[] samples)
        {
            float peak = 0f;
            double sum = 0, squares = 0;
            bool finite = true;
            int quiet = 0, longestQuiet = 0;
            foreach (float x in samples)
            {
                finite &= float.IsFinite(x);
                peak = MathF.Max(peak, MathF.Abs(x));
                sum += x;
                squares += (double)x * x;
                // Counts samples in a row below 0.001 and starts again at the first louder one; a
                // run of 22050 is reported as 0.5 s.
                quiet = MathF.Abs(x) < 1e-3f ? quiet + 1 : 0;
                longestQuiet = Math.Max(longestQuiet, quiet);
            }
            // An empty array gives zeros instead of the NaN that dividing by zero would produce.
            int n = Math.Max(1, samples.Length);
            return new Measure(peak, Math.Sqrt(squares / n), sum / n, finite, longestQuiet / 44100.0);
        }
    }
}
