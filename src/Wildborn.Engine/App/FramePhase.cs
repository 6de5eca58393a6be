namespace Wildborn.Engine;

/// <summary>Phases of a frame, in order.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Start,
    Interface,
    Physics,
    Update,
    Invocations,
    LateUpdate,
    Mix,
    Draw,
    EndOfFrame,
    Destroy,
    Quit,
}
