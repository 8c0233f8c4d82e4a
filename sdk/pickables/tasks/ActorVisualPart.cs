using Engine;

namespace VorlaSDK.PickableTasks;

/// <summary>Put beside a renderer of an actor's model: says which body part that renderer draws.</summary>
public class ActorVisualPart : Behaviour
{
    public VisualTag? visualTag;

    public VisualTag? VisualTagData => visualTag;
}
