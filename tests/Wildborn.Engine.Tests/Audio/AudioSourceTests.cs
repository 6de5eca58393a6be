/*
 * Covers when a source counts as playing, where its position stands, and what ends or restarts it.
 * Each test builds a source on a headless host, steps frames of 1/64 s and reads isPlaying,
 * PlaybackPosition or the engine's PlayingCount. Most lengths are half a second, which is 32
 * frames, so a test checks that the source still plays after 31 and has ended after one more.
 */
namespace Wildborn.Engine.Tests;

/// <summary>Sources without a device: playback keeps time with the engine's unscaled clock.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 64f; // exact in binary, so frame sums land on whole samples

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every sample has the same value, so a test can tell the clip's level at any point; the
    /// sample count is the length times the rate, rounded.
    /// </summary>
    internal static AudioClip Clip(double seconds, float value = 0.5f, int rate = AudioMixer.OutputSampleRate, string name = "test")
        => new(name, Enumerable.Repeat(value, (int)Math.Round(seconds * rate)).ToArray(), rate);

    private AudioSource Source(AudioClip? clip = null)
    {
        AudioSource s = _host.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    public static TheoryData<float> TimeScales => new() { 1f, 0f, 0.25f, 3f };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void IsPlaying_LastsExactlyTheClipsLengthOfUnscaledTime_WhateverTheTimeScale(float timeScale)
    {
        // Music plays in the menu at time scale 0: playback must not follow scaled time.
        _host.Engine.Time.TimeScale = timeScale;
        AudioSource s = Source(Clip(0.5));
        s.Play();

        // 31 frames are 0.484 s of the 0.5 s clip; the next frame reaches the end exactly and puts
        // the position back to 0.
        _host.StepFrames(31, Frame);
        Assert.True(s.isPlaying);
        Assert.Equal(31 * Frame, s.PlaybackPosition, 4);

        _host.Step(Frame);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.PlaybackPosition);
    }

    [Fact]
    public void AClipOfAnotherSampleRate_LastsItsOwnLength()
    {
        // Half a second at 22050 Hz is 11025 samples. Counting them at the output rate instead
        // would end the clip at the wrong time.
        AudioSource s = Source(Clip(0.5, rate: 22050));
        s.Play();
        _host.StepFrames(31, Frame);
        Assert.True(s.isPlaying);
        _host.Step(Frame);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ALoopingClip_PlaysOnAndWrapsAround()
    {
        AudioSource s = Source(Clip(0.5));
        s.Loop = true;
        s.Play();
        // 72 frames are 1.125 s; taking off two passes of 0.5 s leaves a position of 0.125 s.
        _host.StepFrames(64 + 8, Frame); // 1.125 s: two loops and a quarter
        Assert.True(s.isPlaying);
        Assert.Equal(0.125f, s.PlaybackPosition, 4);

        s.Loop = false; // the loop playing now is the last
        // From 0.125 s, 23 frames lead to 0.484 s and the 24th to the clip's end, where it now
        // stops instead of wrapping.
        _host.StepFrames(23, Frame);
        Assert.True(s.isPlaying);
        _host.Step(Frame);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_WhilePlaying_StartsAgainFromTheBeginning()
    {
        AudioSource s = Source(Clip(0.5));
        s.Play();
        _host.StepFrames(20, Frame);
        s.Play();
        Assert.Equal(0f, s.PlaybackPosition);
        // 51 frames have passed since the first Play, more than the clip's 32, so only a real
        // restart keeps it playing.
        _host.StepFrames(31, Frame);
        Assert.True(s.isPlaying); // a full length again from the restart
        _host.Step(Frame);
        Assert.False(s.isPlaying);
    }

    public static TheoryData<string> WaysToStop => new() { "Stop", "new clip", "hide", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToStop))]
    public void AStoppedSource_IsNotPlaying_AndStartsFromTheBeginningNextTime(string how)
    {
        AudioClip clip = Clip(1);
        AudioSource s = Source(clip);
        s.Play();
        _host.StepFrames(10, Frame);

        switch (how)
        {
            case "Stop": s.Stop(); break;
            case "new clip": s.Clip = Clip(1); break;
            case "hide": s.GameObject.SetActive(false); break;
            case "disable": s.Enabled = false; break;
            // Destruction is carried out during a frame, so one step is needed before the source
            // is gone.
            case "destroy": _host.Scene.Destroy(s.GameObject); _host.Step(Frame); break;
        }

        Assert.False(s.isPlaying);
        // The engine's own list must drop the source too, not just the source's flag.
        Assert.Equal(0, _host.Engine.Audio.PlayingCount);
        // Only these two leave a source that was switched off and can be switched on again. Both
        // flags are set, as whichever was not touched is already true.
        if (how is "hide" or "disable")
        {
            s.GameObject.SetActive(true);
            s.Enabled = true;
            s.Play();
            Assert.Equal(0f, s.PlaybackPosition);
            Assert.True(s.isPlaying);
        }
    }

    [Fact]
    public void Play_PlaysNothing_WithoutAClip_WithAnEmptyClip_OrOnAHiddenSource()
    {
        AudioSource none = Source();
        none.Play();
        AudioSource empty = Source(new AudioClip("empty", Array.Empty<float>(), AudioMixer.OutputSampleRate));
        empty.Play();
        AudioSource hidden = Source(Clip(1));
        hidden.GameObject.SetActive(false);
        hidden.Play();

        Assert.False(none.isPlaying);
        Assert.False(empty.isPlaying);
        Assert.False(hidden.isPlaying);
        Assert.Equal(0, _host.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void ACopyOfAPlayingSource_HasPlayedNothingYet()
    {
        // Instantiation copies fields; a copy that kept the original's place among the playing sources would corrupt them.
        AudioSource original = Source(Clip(1));
        original.Play();
        GameObject copy = _host.Scene.Instantiate(original.GameObject, null, null, null);
        AudioSource twin = copy.GetComponent<AudioSource>()!;

        Assert.False(twin.isPlaying);
        Assert.True(original.isPlaying);
        twin.Play();
        // Stopping the original must take only its own entry out of the playing list, leaving the
        // twin as the one still counted.
        original.Stop();
        Assert.True(twin.isPlaying);
        Assert.Equal(1, _host.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void Volume_IsClampedToZeroToOne()
    {
        AudioSource s = Source();
        s.Volume = 2f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
        // NaN fails every comparison, so a plain min and max clamp could let it through; it has to
        // read as silence.
        s.Volume = float.NaN;
        Assert.Equal(0f, s.Volume);
    }
}
