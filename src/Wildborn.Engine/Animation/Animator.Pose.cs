/*
 * Blends the playing states into one pose and writes it to the bound joints. WritePose clears the
 * accumulators, adds the outgoing side of any fade and then the current state, and fills weight no
 * curve supplied from the rest pose. Accumulate splits a state's weight between its clips, and
 * AccumulateClip samples their curves. The result is also kept in the pose arrays, from which
 * StartTransition takes its snapshot when a fade is interrupted.
 */
using System.Numerics;

namespace Wildborn.Engine;

public sealed partial class Animator
{
    private void WritePose()
    {
        int joints = _joints.Length;
        Array.Clear(_accRotation);
        Array.Clear(_accRotationWeight);
        Array.Clear(_accPosition);
        Array.Clear(_accPositionWeight);

        // At 0.1 s into a 0.4 s fade the current state weighs 0.25 and the outgoing side 0.75.
        float incoming = _fadeSource == FadeSource.None ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        if (_fadeSource == FadeSource.State)
            Accumulate(in _from, 1f - incoming);
        else if (_fadeSource == FadeSource.Snapshot)
            AccumulateSnapshot(1f - incoming);
        Accumulate(in _current, incoming);

        ControllerData data = _data!;
        for (int j = 0; j < joints; j++)
        {
            Transform? t = _joints[j];
            if (t == null)
                continue;
            if (data.JointHasRotation[j])
            {
                // Channels a playing clip does not key take the rest pose for their share of the weight.
                float missing = 1f - _accRotationWeight[j];
                // If a clip of weight 0.75 keys this joint and one of 0.25 does not, the rest pose
                // gets 0.25. The small tolerance ignores rounding in the summed weights.
                if (missing > 1e-6f)
                    AddRotation(j, _restRotation[j], missing);
                Vector4 sum = _accRotation[j];
                float len2 = sum.LengthSquared();
                // A weighted sum of unit quaternions is generally shorter than unit length, and
                // SetUnitLocalRotation is given a normalised one. A sum near zero has no usable
                // direction, so the rest rotation stands in.
                Quaternion q = len2 > 1e-12f ? Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W)) : _restRotation[j];
                _poseRotation[j] = q;
                t.SetUnitLocalRotation(q);
            }
            if (data.JointHasPosition[j])
            {
                float missing = 1f - _accPositionWeight[j];
                Vector3 p = _accPosition[j];
                // Once the rest pose has filled the gap the weights add up to 1, so the sum is
                // already the average and needs no division.
                if (missing > 1e-6f)
                    p += _restPosition[j] * missing;
                _posePosition[j] = p;
                t.LocalPosition = p;
            }
        }
        _posed = true;
    }

    private void Accumulate(in Playback p, float weight)
    {
        if (weight <= 0f || p.State < 0)
            return;
        ControllerData.State s = _data!.States[p.State];
        Blend(s, out int slotA, out int slotB, out float weightB, out _);
        // One sample is enough when both slots are the same clip or the second has no weight.
        if (slotA == slotB || weightB <= 0f)
        {
            AccumulateClip(slotA, s.Looping, p.Time, weight);
            return;
        }
        if (weightB < 1f)
            AccumulateClip(slotA, s.Looping, p.Time, weight * (1f - weightB));
        AccumulateClip(slotB, s.Looping, p.Time, weight * weightB);
    }

    private void AccumulateClip(int slot, bool looping, double normalizedTime, float weight)
    {
        AnimationClip clip = _data!.Clips[slot];
        // Looping time 2.25 samples at 0.25 of the clip, while non-looping time past 1 holds the
        // last pose. Both clips of a blend get the same fraction, which keeps them in phase
        // whatever their lengths.
        double n = looping ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        float time = (float)(n * clip.Length);
        int[] curveJoints = _data.CurveJoints[slot];
        for (int k = 0; k < curveJoints.Length; k++)
        {
            // Entry k names the joint that the clip's curve k drives, so the two must be indexed
            // together.
            int j = curveJoints[k];
            if (_joints[j] == null)
                continue;
            JointCurve curve = clip.GetCurve(k);
            if (curve.HasRotation)
                AddRotation(j, curve.SampleRotation(time), weight);
            if (curve.HasPosition)
            {
                _accPosition[j] += curve.SamplePosition(time) * weight;
                _accPositionWeight[j] += weight;
            }
        }
    }

    private void AccumulateSnapshot(float weight)
    {
        if (weight <= 0f)
            return;
        for (int j = 0; j < _joints.Length; j++)
        {
            if (_joints[j] == null)
                continue;
            // The snapshot supplies both channels at full share, so the rest pose does not leak
            // into its side of the fade.
            AddRotation(j, _snapRotation[j], weight);
            _accPosition[j] += _snapPosition[j] * weight;
            _accPositionWeight[j] += weight;
        }
    }

    private void AddRotation(int joint, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // q and -q are the same rotation; add on the side of what is already summed so the blend takes the short way.
        if (Vector4.Dot(_accRotation[joint], v) < 0f)
            v = -v;
        _accRotation[joint] += v * weight;
        _accRotationWeight[joint] += weight;
    }
}
