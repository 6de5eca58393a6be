namespace Wildborn.Engine.Tests;

/// <summary>The mixer feeding a device's ring: what the device would play, and the pace it sets.</summary>
public sealed class AudioMixerTests : IDisposable
{
    private const float Frame = 1f / 64f;
    private const int Rate = AudioMixer.OutputSampleRate;

    private readonly HeadlessHost _host = new();
    private readonly AudioRing _ring;

    public AudioMixerTests()
    {
        _ring = _host.Engine.Audio.AttachOutput(marginSeconds: 0.05f);
    }

    public void Dispose() => _host.Dispose();

    private AudioSource Playing(AudioClip clip, float volume = 1f, bool loop = false)
    {
        AudioSource s = _host.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        s.Play();
        return s;
    }

    private double _deviceCarry;

    /// <summary>Steps frames and, after each, reads a frame's worth of real time from the ring, as a device would.</summary>
    private float[] StepAndHear(int frames = 1)
    {
        var heard = new List<float>();
        for (int f = 0; f < frames; f++)
        {
            _host.Step(Frame);
            _deviceCarry += Rate * (double)Frame;
            var chunk = new float[(int)_deviceCarry];
            _deviceCarry -= chunk.Length;
            Assert.Equal(chunk.Length, _ring.Read(chunk)); // the mix keeps ahead of the device
            heard.AddRange(chunk);
        }
        return heard.ToArray();
    }

    [Fact]
    public void TheRingIsToppedUpToAFrameAndTheMargin_AndNeverOverfilled()
    {
        Playing(AudioSourceTests.Clip(2), loop: true);
        _host.Step(Frame);
        int lead = _ring.Count;
        // The frame estimate starts at a 60 Hz frame; the margin is 0.05 s.
        Assert.InRange(lead, (int)(Rate / 64.0) + 2205, (int)(Rate / 60.0) + 2206);

        _host.StepFrames(50, Frame); // a device that stopped reading
        Assert.Equal(lead, _ring.Count);
    }

    [Fact]
    public void FramesLongerThanTheirDeltaSays_GetALongerLead_AndTheDeviceStopsRunningDry()
    {
        // A slow machine: every frame lasts 0.2 s, but the game caps a frame's delta, so only the device knows.
        Playing(AudioSourceTests.Clip(2), loop: true);
        var chunk = new float[Rate / 5];
        for (int f = 0; f < 10; f++)
        {
            _host.Step(Frame);
            _ring.Read(chunk);
        }
        long starved = _ring.StarvedReads;
        for (int f = 0; f < 20; f++)
        {
            _host.Step(Frame);
            _ring.Read(chunk);
        }
        Assert.Equal(starved, _ring.StarvedReads);
    }

    [Fact]
    public void TheDeviceHearsTheClipTimesTheVolume_AndItsPaceEndsTheClip()
    {
        AudioSource s = Playing(AudioSourceTests.Clip(0.5, value: 0.5f), volume: 0.5f);

        float[] heard = StepAndHear(60);
        int sounding = heard.Count(x => x != 0f);
        Assert.Equal(Rate / 2, sounding);
        Assert.All(heard.Take(sounding), x => Assert.Equal(0.25f, x, 6));
        Assert.All(heard.Skip(sounding), x => Assert.Equal(0f, x));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ADeviceThatStopsReading_HoldsTheSourcesBack_ThenAfterAQuarterSecondTheyKeepGameTime()
    {
        // A broken sink must not keep every sound playing for ever: the game's effect pool would grow with each effect.
        AudioSource s = Playing(AudioSourceTests.Clip(1));
        _host.StepFrames(10, Frame); // 0.16 s unread: only the lead has been mixed
        Assert.True(s.isPlaying);
        Assert.InRange(s.PlaybackPosition, 0.05f, 0.07f);

        _host.StepFrames(70, Frame); // 1.25 s in all, of which the first quarter second is held back
        Assert.False(s.isPlaying);

        AudioSource next = Playing(AudioSourceTests.Clip(1));
        StepAndHear(); // the device reads again: its pace rules once more
        float resumed = next.PlaybackPosition;
        _host.StepFrames(10, Frame);
        Assert.InRange(next.PlaybackPosition - resumed, 0f, 0.07f);
    }

    [Fact]
    public void ALoopPlaysWithoutASeam()
    {
        // A rising ramp: at the wrap the next sample is the clip's first again, with nothing dropped or doubled.
        const int length = 1000;
        float[] ramp = Enumerable.Range(0, length).Select(i => i / (float)length * 0.5f).ToArray();
        var clip = new AudioClip("ramp", ramp, Rate);
        Playing(clip, loop: true);

        float[] heard = StepAndHear(20);
        float[] held = clip.ToFloats();
        Assert.True(heard.Length > 3 * length);
        for (int i = 0; i < heard.Length; i++)
            Assert.Equal(held[i % length], heard[i], 6);
    }

    [Fact]
    public void AClipOfHalfTheRate_IsStretchedToItsLength_WithInterpolatedSamples()
    {
        float[] steps = { 0f, 0.5f, 0f, -0.5f }; // levels the clip's 16 bits hold exactly
        Playing(new AudioClip("slow", steps, Rate / 2));
        float[] heard = StepAndHear(2);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.25f, 0f, -0.25f, -0.5f, -0.25f }, heard.Take(8).Select(x => MathF.Round(x, 5)));
        Assert.All(heard.Skip(8), x => Assert.Equal(0f, x));
    }

    public static TheoryData<float[], float, float> SumCases => new()
    {
        // clip levels, at least, at most (per sample of the sum)
        { new[] { 0.3f, 0.4f }, 0.7f, 0.7f },      // below the knee the sum is exact
        { new[] { 0.6f, 0.6f }, 0.9f, 1f },        // above it, bent below full scale
        { new[] { 0.9f, 0.9f, 0.9f, 0.9f }, 0.99f, 1f },
        { new[] { -0.9f, -0.9f }, -1f, -0.95f },
    };

    [Theory]
    [MemberData(nameof(SumCases))]
    public void SourcesAreSummed_AndALoudSumIsBentBelowFullScale(float[] levels, float least, float most)
    {
        foreach (float level in levels)
            Playing(AudioSourceTests.Clip(1, level), loop: true);
        float[] heard = StepAndHear(3);
        // Each clip's level is kept to within half a step of its 16 bits.
        float slack = levels.Length * 0.5f / 32768f + 1e-6f;
        Assert.All(heard, x => Assert.InRange(x, least - slack, most + slack));
        Assert.All(heard, x => Assert.True(MathF.Abs(x) <= 1f));
    }

    [Fact]
    public void AVolumeChange_RampsOverABlock_InsteadOfJumping()
    {
        AudioSource s = Playing(AudioSourceTests.Clip(2, 0.5f), loop: true);
        StepAndHear();
        s.Volume = 0f;
        float[] after = StepAndHear(12); // past what was already in the ring, at the device's delay

        Assert.InRange(after[0], 0.49f, 0.5f);
        Assert.Equal(0f, after[^1]);
        for (int i = 1; i < after.Length; i++)
            Assert.True(after[i] <= after[i - 1] + 1e-6f, $"the level rose at sample {i}");
        int ramp = after.Count(x => x > 0.01f && x < 0.49f);
        Assert.True(ramp >= 300, $"the level fell within {ramp} samples: a jump, not a ramp");
    }

    [Fact]
    public void Stop_FadesOutOverAFewMilliseconds_ThenSilence()
    {
        AudioSource s = Playing(AudioSourceTests.Clip(2, 0.5f), loop: true);
        StepAndHear();
        s.Stop();
        float[] after = StepAndHear(12);

        Assert.InRange(after[0], 0.49f, 0.5f);
        Assert.Equal(0f, after[^1]);
        for (int i = 1; i < after.Length; i++)
            Assert.True(after[i] <= after[i - 1] + 1e-6f, $"the level rose at sample {i}");
        int fade = after.Count(x => x > 0.005f && x < 0.495f);
        Assert.InRange(fade, AudioMixer.FadeSamples - 20, AudioMixer.FadeSamples);
    }

    [Fact]
    public void WithoutTheDevice_SourcesKeepTimeWithTheGameAgain()
    {
        AudioSource s = Playing(AudioSourceTests.Clip(0.5));
        StepAndHear(); // one frame and the margin heard
        _host.Engine.Audio.DetachOutput();
        float played = s.PlaybackPosition;
        Assert.True(played > 0f);

        _host.StepFrames(8, Frame);
        Assert.Equal(played + 8 * Frame, s.PlaybackPosition, 4);
        _host.StepFrames(40, Frame);
        Assert.False(s.isPlaying);
    }
}
