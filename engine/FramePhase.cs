namespace Engine;

/// <summary>The phases of one frame, in order.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,
    /// <summary>Modules poll input.</summary>
    Input,
    /// <summary>Start callbacks.</summary>
    Start,
    /// <summary>Fixed steps: behaviours, the simulation, fixed-step routines.</summary>
    FixedSteps,
    /// <summary>Frame callbacks.</summary>
    Frame,
    /// <summary>Routines resume.</summary>
    Routines,
    /// <summary>Modules animate.</summary>
    Animation,
    /// <summary>After-frame callbacks.</summary>
    AfterFrame,
    /// <summary>Debug drawing and module rendering.</summary>
    Render,
    /// <summary>End-of-frame routines, destructions, module end of frame.</summary>
    EndOfFrame,
    /// <summary>A pending scene load is being applied.</summary>
    SceneLoad,
}
