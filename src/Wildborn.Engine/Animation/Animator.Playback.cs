/*
 * Moves playback forward and decides which state plays. Advance turns seconds into normalised
 * time, using the length Blend works out from the current parameters. CheckTransitions then takes
 * at most one transition per call: ConditionsHold tests it, Take consumes its triggers and
 * StartTransition swaps the state and sets up the fade. Event and pose code call Blend as well, so
 * they agree with the timing on which clips are mixed.
 */
namespace Wildborn.Engine;

public sealed partial class Animator
{
    private void Advance(ref Playback p, double dt)
    {
        ControllerData.State s = _data!.States[p.State];
        Blend(s, out _, out _, out _, out double length);
        p.PreviousTime = p.Time;
        // Time counts in blended lengths: 0.5 s at speed 1 in a 2 s state adds 0.25. A parameter
        // that changes the length alters the pace but does not make the phase jump.
        p.Time += dt * s.Source.Speed / length;
    }

    /// <summary>The two clip slots a state mixes at its current parameter value, the weight of the second, and the blended length in seconds.</summary>
    private void Blend(ControllerData.State s, out int slotA, out int slotB, out float weightB, out double length)
    {
        int[] slots = s.ClipSlots;
        int a = 0, b = 0;
        float t = 0f;
        if (s.BlendParameter >= 0 && slots.Length > 1)
        {
            float v = _values[s.BlendParameter];
            float[] th = s.Thresholds;
            if (v >= th[^1])
            {
                a = b = slots.Length - 1;
            }
            else if (v > th[0])
            {
                int i = 0;
                // Relies on ascending thresholds, one per clip slot. With 0, 2, 6 and a value of
                // 3, the search stops at i = 1 and the second clip's weight is (3 - 2) / 4 = 0.25.
                // Values outside the range use the first or last clip alone.
                while (i < th.Length - 2 && v >= th[i + 1])
                    i++;
                a = i;
                b = i + 1;
                float span = th[b] - th[a];
                t = span > 0f ? (v - th[a]) / span : 1f;
            }
        }
        slotA = slots[a];
        slotB = slots[b];
        weightB = t;
        AnimationClip[] clips = _data!.Clips;
        length = Math.Max((1f - t) * clips[slotA].Length + t * clips[slotB].Length, MinimumLength);
    }

    private void CheckTransitions()
    {
        ControllerData data = _data!;
        int current = _current.State;
        ControllerData.Transition[] any = data.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            ControllerData.Transition t = any[i];
            // Without this, a condition that stays true would restart the state on every check.
            if (t.Target == current && !t.ToSelf)
                continue;
            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
        ControllerData.Transition[] own = data.States[current].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (ConditionsHold(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool ConditionsHold(ControllerData.Transition t)
    {
        // A negative exit time means that the conditions alone decide.
        if (t.ExitTime >= 0f)
        {
            double exit = t.ExitTime;
            if (_data!.States[_current.State].Looping)
            {
                // Each loop passes the exit point once: at k + exit for k = 0, 1, ...
                double k = Math.Floor(_current.Time - exit);
                // Holds only in the step that crosses the point: with exit 0.75, going from 1.6 to
                // 1.8 gives k = 1 and 1.75 > 1.6. In the next step 1.75 is behind PreviousTime, so
                // the transition waits for the next loop. A non-looping state, by contrast, stays
                // eligible once past its exit.
                if (k < 0 || k + exit <= _current.PreviousTime)
                    return false;
            }
            else if (_current.Time < exit)
            {
                return false;
            }
        }
        ControllerData.Condition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ControllerData.Condition c = conditions[i];
            float v = _values[c.Parameter];
            bool holds = c.Kind switch
            {
                ControllerData.ConditionKind.Trigger => v > 0.5f,
                ControllerData.ConditionKind.Greater => v > c.Value,
                _ => v < c.Value,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Take(ControllerData.Transition t)
    {
        ControllerData.Condition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            // Triggers are cleared only for the transition taken; one that fails another condition
            // leaves its triggers set.
            if (conditions[i].Kind == ControllerData.ConditionKind.Trigger)
                _values[conditions[i].Parameter] = 0f;
        }
        StartTransition(t.Target, t.Fade);
    }

    private void StartTransition(int target, float fade)
    {
        // With no pose written since set-up or hiding, there is nothing to fade from, so the state
        // starts at full weight.
        if (fade <= 0f || !_posed)
        {
            _fadeSource = FadeSource.None;
        }
        else
        {
            if (_fadeSource != FadeSource.None)
            {
                // Interrupted mid-fade: fade on from the pose as it stands rather than popping either side.
                Array.Copy(_poseRotation, _snapRotation, _poseRotation.Length);
                Array.Copy(_posePosition, _snapPosition, _posePosition.Length);
                _fadeSource = FadeSource.Snapshot;
            }
            else
            {
                _from = _current;
                _fadeSource = FadeSource.State;
            }
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        // Must follow the copy into _from, which would otherwise hold the new state. The fade
        // starts at zero elapsed, so a pose written right after this still shows only the old
        // side.
        _current = Playback.Enter(target, 0);
        _playVersion++;
    }
}
