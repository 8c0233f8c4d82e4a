namespace Engine.Mathematics;

/// <summary>How a <see cref="FloatCurve"/> continues before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp = 0,
    /// <summary>Repeats the keyed range.</summary>
    Loop = 1,
    /// <summary>Plays the keyed range forward, then backward, alternately.</summary>
    PingPong = 2,
}
