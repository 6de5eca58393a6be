namespace Wildborn.Engine;

/// <summary>A transition between states: taken when all its conditions hold, fading across <see cref="FadeDuration"/>.</summary>
/// <remarks>
/// Conditions: triggers (consumed when the transition is taken), float comparisons, bool values, and an exit time.
/// Without an exit time a transition is checked every frame; with one, a non-looping state leaves once its normalised
/// time has reached it, a looping one each time its playback passes that point of the loop.
/// </remarks>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    internal readonly List<(string Parameter, AnimatorParameterType Type, AnimatorCompare Compare, float Value)> ConditionList = new();

    internal AnimatorTransition(AnimatorController owner, string? from, string to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>Seconds of the cross-fade from the old state's pose to the new one (0 cuts at once).</summary>
    public float FadeDuration { get; private set; } = 0.1f;

    /// <summary>The normalised time of the source state at which the transition may be taken, or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state that is already playing (off by default).</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Taken when the trigger <paramref name="trigger"/> is set; consumes it.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        AddCondition(trigger, AnimatorParameterType.Trigger, AnimatorCompare.Greater, 0.5f);
        return this;
    }

    /// <summary>Taken only while the float <paramref name="parameter"/> is greater (or less) than <paramref name="threshold"/>.</summary>
    public AnimatorTransition When(string parameter, AnimatorCompare compare, float threshold)
    {
        AddCondition(parameter, AnimatorParameterType.Float, compare, threshold);
        return this;
    }

    /// <summary>Taken only while the bool <paramref name="parameter"/> has <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value)
    {
        AddCondition(parameter, AnimatorParameterType.Bool, value ? AnimatorCompare.Greater : AnimatorCompare.Less, 0.5f);
        return this;
    }

    /// <summary>Taken only once the source state's normalised time reaches <paramref name="normalizedTime"/> (1 is the end of its clip).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        _owner.ThrowIfCompiled();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a normalised time, 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Sets the cross-fade length in seconds.</summary>
    public AnimatorTransition WithFade(float seconds)
    {
        _owner.ThrowIfCompiled();
        FadeDuration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Lets a transition from any state restart its target while the target is playing.</summary>
    public AnimatorTransition AllowTransitionToSelf()
    {
        _owner.ThrowIfCompiled();
        CanTransitionToSelf = true;
        return this;
    }

    public override string ToString() => $"{From ?? "(any)"} -> {To}";

    private void AddCondition(string parameter, AnimatorParameterType type, AnimatorCompare compare, float value)
    {
        _owner.ThrowIfCompiled();
        _owner.RequireParameter(parameter, type, $"transition {this}");
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Transition {this}: a condition's threshold must be finite.");
        ConditionList.Add((parameter, type, compare, value));
    }
}
