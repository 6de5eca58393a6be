/*
 * Checks how a clip turns its keys into a pose at a given time, by building small clips in memory
 * and sampling them directly, with no scene, animator or game clock. Swings about the X axis are
 * read as a signed pitch, while the spin about Y is measured as the angle between two samples.
 * Speeds are not exposed by the clip, so they are estimated from samples 2 ms apart.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Sampling of clip curves: through the keys, easing where motion turns back, smooth where it goes on.</summary>
public class AnimationClipTests
{
    private const string Joint = "body/neck";

    /// <summary>
    /// Fails the test when the joint has no rotation curve, so a missing track can't pass as 0°.
    /// The angle is right only for rotations about X alone.
    /// </summary>
    private static float Pitch(AnimationClip clip, float time)
    {
        Assert.True(clip.TrySampleRotation(Joint, time, out Quaternion q));
        return AnimalRig.Pitch(q);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle: 90° apart gives
    /// 0.707, whose arccosine of 45° is doubled. Abs treats q and -q as the same rotation, and the
    /// clamp keeps rounding above 1 from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void Sampling_PassesThroughEveryKey_AndHoldsTheEndsOutsideThem()
    {
        var clip = new AnimationClip("Attack", 1.2f)
            .SetRotation(Joint, RotationKey.Euler(0.2f, 0, 0, 0), RotationKey.Euler(0.5f, 35, 0, 0), RotationKey.Euler(0.6f, -10, 0, 0), RotationKey.Euler(1.1f, 5, 0, 0))
            .SetPosition(Joint, new PositionKey(0f, Vector3.Zero), new PositionKey(0.3f, new Vector3(0, 0.4f, 0.1f)), new PositionKey(1.2f, new Vector3(0, 0, 0.3f)));

        Assert.Equal(0f, Pitch(clip, 0.2f), 3);
        Assert.Equal(35f, Pitch(clip, 0.5f), 3);
        Assert.Equal(-10f, Pitch(clip, 0.6f), 3);
        Assert.Equal(5f, Pitch(clip, 1.1f), 3);
        // Times 0 and 1.2 lie outside the rotation keys, which run from 0.2 to 1.1, so the nearest
        // end key holds.
        Assert.Equal(0f, Pitch(clip, 0f), 3);
        Assert.Equal(5f, Pitch(clip, 1.2f), 3);
        Assert.True(clip.TrySamplePosition(Joint, 0.3f, out Vector3 p));
        Assert.True(Vector3.Distance(new Vector3(0, 0.4f, 0.1f), p) < 1e-5f);
        Assert.False(clip.TrySampleRotation("body/tail", 0.3f, out _));
    }

    [Theory]
    [InlineData(0f, 0f)]   // 0° → 40° → 0°: the swing turns back at the middle key and slows into it
    [InlineData(80f, 78f)] // 0° → 40° → 80°: the motion goes on through the key at about its average pace
    public void Rotation_AtAKeyBetweenTwoOthers_TurnsAtTheNeighboursPace(float lastKey, float expectedDegreesPerSecond)
    {
        var clip = new AnimationClip("Swing", 1f)
            .SetRotation(Joint, RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.5f, 40, 0, 0), RotationKey.Euler(1f, lastKey, 0, 0));
        const float h = 0.002f;
        // One-sided differences, so the pace into the key and out of it are checked separately.
        // For the 80° case each side covers 40° in 0.5 s, an average of 80°/s, and 75 to 81
        // passes.
        float speedIn = (Pitch(clip, 0.5f) - Pitch(clip, 0.5f - h)) / h;
        float speedOut = MathF.Abs(Pitch(clip, 0.5f + h) - Pitch(clip, 0.5f)) / h;

        Assert.InRange(speedIn, expectedDegreesPerSecond - 3f, expectedDegreesPerSecond + 3f);
        Assert.InRange(speedOut, expectedDegreesPerSecond - 3f, expectedDegreesPerSecond + 3f);
        Assert.InRange(Pitch(clip, 0.25f), 1f, 39f); // on the arc between its keys, never past them
        // At an even pace the pitch would already be 0.8° here.
        Assert.True(Pitch(clip, 0.01f) < 0.1f);     // a non-looping clip eases out of its first key
    }

    [Fact]
    public void LoopingClip_TurnsAcrossTheWrapAsThroughAnyOtherKey()
    {
        // A full turn a second in four keys: the wrap from 360° back to 0° must not stall or jerk the spin.
        var clip = new AnimationClip("Spin", 1f, isLooping: true).SetRotation(Joint,
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.25f, 0, 90, 0), RotationKey.Euler(0.5f, 0, 180, 0),
            RotationKey.Euler(0.75f, 0, 270, 0), RotationKey.Euler(1f, 0, 360, 0));
        Quaternion Sample(float t)
        {
            clip.TrySampleRotation(Joint, t, out Quaternion q);
            return q;
        }
        const float h = 0.002f;
        float atInnerKey = AngleBetween(Sample(0.5f - h), Sample(0.5f + h)) / (2 * h);
        // Time 1 may read as 360° or as 0°; both are the same orientation, so the measured angle
        // does not change.
        float beforeWrap = AngleBetween(Sample(1f - h), Sample(1f)) / h;
        float afterWrap = AngleBetween(Sample(0f), Sample(h)) / h;

        Assert.True(atInnerKey > 200f, $"the spin nearly stops at a key: {atInnerKey}°/s");
        Assert.Equal(atInnerKey, beforeWrap, atInnerKey * 0.02f);
        Assert.Equal(atInnerKey, afterWrap, atInnerKey * 0.02f);
    }

    [Fact]
    public void KeysOfEqualTime_MakeAStep()
    {
        var clip = new AnimationClip("Snap", 1f).SetRotation(Joint,
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.5f, 0, 0, 0), RotationKey.Euler(0.5f, 30, 0, 0), RotationKey.Euler(1f, 30, 0, 0));
        // The keys on either side of this sample are both 0°, so the coming jump to 30° must not
        // bleed into it. At exactly 0.5 the later of the two keys wins.
        Assert.Equal(0f, Pitch(clip, 0.499f), 3);
        Assert.Equal(30f, Pitch(clip, 0.5f), 3);
    }

    /// <summary>
    /// Each case is a delegate, so the bad clip is built inside the assertion and not while the
    /// test data is being collected.
    /// </summary>
    public static TheoryData<string, Action> BadClipData => new()
    {
        { "negative length", () => _ = new AnimationClip("x", -1f) },
        { "no keys", () => new AnimationClip("x", 1f).SetRotation(Joint) },
        { "a key time that is not a number", () => new AnimationClip("x", 1f).SetPosition(Joint, new PositionKey(float.NaN, Vector3.Zero)) },
        { "an event time that is not a number", () => new AnimationClip("x", 1f).AddEvent(new AnimationEvent("a", float.NaN)) },
    };

    [Theory]
    [MemberData(nameof(BadClipData))]
    public void BadClipData_IsRejectedWhereContentMakesIt(string what, Action make)
    {
        Assert.False(string.IsNullOrEmpty(what));
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, which Throws
        // would refuse.
        Assert.ThrowsAny<ArgumentException>(make);
    }
}
