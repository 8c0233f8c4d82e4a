namespace Engine;

/// <summary>The phases of one frame, in order.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Start,
    FixedSteps,
    Frame,
    Routines,
    Animation,
    AfterFrame,
    Render,
    EndOfFrame,
    SceneLoad,
}
