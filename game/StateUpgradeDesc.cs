using System.Numerics;
using Engine;

/// <summary>
/// Placed on a state-change effect template: the effect then rides on the runner at an offset
/// and is destroyed after its lifetime.
/// </summary>
public class StateUpgradeDesc : Behaviour
{
    public float duration = 2f;
    public Vector3 positionOffSet;

    public float LifeTime => duration;

    public Vector3 PositionOffSet => positionOffSet;
}
