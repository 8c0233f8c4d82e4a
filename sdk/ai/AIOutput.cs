/*
 * Carries an AI pipeline's decision: ActorAI creates one instance in OnCreate and passes it to
 * OnUpdateAI after each processing tick, without clearing old values first.
 */
using System.Numerics;
using Engine;

namespace VorlaSDK.AI;

/// <summary>What the output tasks decided: a target transform, point and direction.</summary>
public class AIOutput
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public Transform? target;
    public Vector3 targetPoint;
    public Vector3 targetDirection;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>
    /// Returns a copy, as Vector3 is a struct: to change one component, write to the field.
    /// </summary>
    public Vector3 TargetPoint
    {
        get => targetPoint;
        set => targetPoint = value;
    }

    public Vector3 TargetDirection
    {
        get => targetDirection;
        set => targetDirection = value;
    }
#pragma warning restore CS1591
}
