using Engine;
using Engine.Navigation;
using VorlaSDK.AI;

namespace VorlaSDK.Movement;

/// <summary>
/// Scaffold of ground movement on the navigation mesh toward a level destination, at a speed drawn
/// from <see cref="speed"/>. Its fields and listeners are defined; its motion is not, and it does not
/// ask for the actor's agent.
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Navmesh Agent Movement")]
public class NavmeshAgentMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public RangeValue? speed = new();
    public ActorAI? AI;
    public NavAgent? agent;
    public Transform? destination;
    public Transform? _transform;
    public ActorTag? levelDestinationTag;

    public override MoveDescription Get() => Clone<NavmeshAgentMovement>();

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement() { }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;

    /// <summary>Listener for the runner input's first tap; does nothing yet.</summary>
    public void RunnerInput_OnStartTap() { }

    /// <summary>Listener for an AI update; does nothing yet.</summary>
    public void AI_OnUpdateAI(AIOutput output) { }
#pragma warning restore CS1591
}
