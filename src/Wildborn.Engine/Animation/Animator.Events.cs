/*
 * Calls the methods named by the playing clip's events for the stretch of normalised time this
 * frame covered. Evaluate records that stretch before transitions are checked, so it belongs to
 * the state that was advanced, even when a transition has just replaced it. FireEvents picks the
 * clip and the events due, and Dispatch finds their receivers among this object's components.
 * Handlers run in the middle of the walk and may change the animator.
 */
namespace Wildborn.Engine;

public sealed partial class Animator
{
    private void FireEvents()
    {
        ControllerData data = _data!;
        ControllerData.State s = data.States[_eventState];
        Blend(s, out int slotA, out int slotB, out float weightB, out _);
        AnimationClip clip = data.Clips[weightB > 0.5f ? slotB : slotA];
        AnimationEvent[] events = clip.EventArray;
        if (events.Length == 0)
            return;

        double from = _eventFrom, to = _eventTo;
        bool inclusive = _eventFromInclusive;
        long firstLoop = 0, lastLoop = 0;
        if (s.Looping)
        {
            firstLoop = (long)Math.Floor(from);
            lastLoop = (long)Math.Floor(to);
            // Keeps the newest loops: going from 5.2 to 20.5, the walk starts at 13 and covers
            // loops 13 to 20, with an event at exactly 13 included.
            if (lastLoop - firstLoop >= MaximumLoopsPerFrame)
            {
                firstLoop = lastLoop - MaximumLoopsPerFrame + 1;
                from = firstLoop;
                inclusive = true;
            }
        }

        // Read after transitions are checked, so one taken this frame does not stop the walk; only
        // a handler's change does.
        int version = _playVersion;
        float length = clip.Length;
        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                AnimationEvent e = events[i];
                // Each event has one place on the state's time line per loop; it fires in the frame that passes it.
                double at = loop + (length > 0f ? clip.EventTime(e) / length : 0.0);
                // An event exactly at the end fires now and is left out next frame, when that
                // point is the start.
                if (at > to || at < from || (at == from && !inclusive))
                    continue;
                Dispatch(e, clip);
                // A handler that destroys, hides or re-plays this animator ends this frame's events.
                if (IsDestroyed || version != _playVersion || !IsActiveAndEnabled)
                    return;
            }
        }
    }

    private void Dispatch(AnimationEvent e, AnimationClip clip)
    {
        List<Component> components = GameObject.Components;
        int count = components.Count; // components a handler adds wait for the next event
        bool received = false;
        // The second bound is needed because a handler may shrink the list.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || c is Animator)
                continue;
            Action<Component, AnimationEvent>? call = AnimationEventMethods.Get(c.GetType(), e.FunctionName);
            if (call == null)
                continue;
            received = true;
            call(c, e);
        }
        if (!received && _data!.Controller.FirstReport("no-receiver", clip.Name, e.FunctionName))
            Log.Warning($"Animator on '{GameObject.Name}': no component has a method '{e.FunctionName}' for the event of clip '{clip.Name}'.");
    }
}
