namespace VorlaSDK.Animation;

/// <summary>The fade that is moving a state's weight.</summary>
public enum TransitionFlag
{
    /// <summary>The weight is left where it is.</summary>
    Done = 0,
    /// <summary>The weight rises towards 1.</summary>
    RaisingWeight = 1,
    /// <summary>The weight falls towards 0; at 0 the state stops.</summary>
    LoweringWeight = 2,
    /// <summary>The weight rises towards the state's target weight and is held down to it.</summary>
    RaisingWeightToTarget = 3,
}
