namespace Wildborn.Engine;

/// <summary>Where a component is in its life. A component only moves down this list, except that a component that was
/// shown but hidden again before its first frame goes back from <see cref="StartPending"/> to <see cref="Awake"/>.</summary>
/// <remarks>Whether it is shown (its OnEnable has run and its OnDisable not since) is apart from its stage: a started
/// component is hidden and shown any number of times.</remarks>
public enum LifeStage
{
    /// <summary>Made, on a detached tree or a copy not yet placed: no hook has run.</summary>
    Created,

    /// <summary>Awake has run; it has not been shown and enabled since, so Start is not due.</summary>
    Awake,

    /// <summary>Shown and enabled: Start runs in the next first-frame phase if it still is then.</summary>
    StartPending,

    /// <summary>Start has run; its updates run while it is shown and enabled.</summary>
    Started,

    /// <summary>Destruction was asked for: it reads as absent, and its OnDisable and OnDestroy run in the
    /// deferred-destruction phase.</summary>
    Destroying,

    /// <summary>Its OnDestroy has run (or was never due, as for a component that never woke) and it is out of the scene.</summary>
    Destroyed,
}
