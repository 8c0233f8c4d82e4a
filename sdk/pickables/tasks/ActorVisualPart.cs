using Engine;

namespace VorlaSDK.PickableTasks;

/// <summary>Put beside a renderer of an actor's model: says which body part that renderer draws.</summary>
public class ActorVisualPart : Behaviour
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public VisualTag? visualTag;

    public VisualTag? VisualTagData => visualTag;
#pragma warning restore CS1591
}
