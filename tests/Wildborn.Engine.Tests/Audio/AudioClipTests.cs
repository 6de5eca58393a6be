namespace Wildborn.Engine.Tests;

/// <summary>A clip keeps its samples as 16-bit PCM: what comes back is what went in, to within half a step.</summary>
public class AudioClipTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 32767f / 32768f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.123456f, -0.123456f)]
    [InlineData(0.00001f, 0f)]   // below half a step: silence
    [InlineData(1.7f, 32767f / 32768f)] // beyond full scale: clipped, not wrapped round
    [InlineData(-3f, -1f)]
    public void ASampleComesBackWithinHalfAStep(float given, float expected)
    {
        var clip = new AudioClip("one", new[] { given }, 44100);
        Assert.Equal(1, clip.SampleCount);
        Assert.InRange(clip.ToFloats()[0], expected - 0.5f / 32768f, expected + 0.5f / 32768f);
    }
}
