using Engine;

namespace VorlaSDK.AI;

/// <summary>Turns the input record into the output record and sets the driver's unlock condition. Entries are stored with their class names.</summary>
public interface IAIOutputTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>The driver class the task is written for (information for the authoring tool).</summary>
    Type ValidActorAIType { get; }

    void OnInitAI(ActorAI actorAI);

    void CalculateAIOutput();

    void OnCleanupAI(ActorAI actorAI);

    void DrawDebug(Transform transform);
#pragma warning restore CS1591
}
