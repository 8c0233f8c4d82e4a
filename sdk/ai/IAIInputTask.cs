using Engine;

namespace VorlaSDK.AI;

/// <summary>Senses the world and fills the driver's input record. Entries are stored with their class names.</summary>
public interface IAIInputTask
{
    /// <summary>The driver class the task is written for (information for the authoring tool).</summary>
    Type ValidActorAIType { get; }

    void OnInitAI(ActorAI actorAI);

    void GetAIInput();

    void OnCleanupAI(ActorAI actorAI);

    void DrawDebug(Transform transform);
}
