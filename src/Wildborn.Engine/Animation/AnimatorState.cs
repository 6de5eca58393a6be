namespace Wildborn.Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: one clip, or a 1D blend tree of clips.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    private float _speed;

    internal AnimatorState(AnimatorController owner, string name, BlendMotion[] motions, string? blendParameter, float speed)
    {
        _owner = owner;
        Name = name;
        Motions = motions;
        BlendParameter = blendParameter;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Playback speed (1 is the clips' own pace; negative values count as 0). May be changed while animators play it.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The clips with their thresholds, by rising threshold; one motion for a single-clip state.</summary>
    public IReadOnlyList<BlendMotion> Motions { get; }

    /// <summary>The float parameter of a blend tree, or null for a single-clip state.</summary>
    public string? BlendParameter { get; }

    /// <summary>The first clip (the only one of a single-clip state).</summary>
    public AnimationClip Clip => Motions[0].Clip;

    public bool IsLooping => Motions[0].Clip.IsLooping;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    internal readonly List<AnimatorTransition> TransitionList = new();

    public override string ToString() => $"{_owner.Name}/{Name}";
}
