using Engine;
using Vorla.Testing;
using VorlaSDK.AI;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.AI;

/// <summary>An input task that records its calls ("in:init", "in:input@3").</summary>
public sealed class RecordingInputTask : IAIInputTask
{
    public Journal? journal;
    public string label = "in";

    public Type ValidActorAIType => typeof(ActorAI);

    public void OnInitAI(ActorAI actorAI) => journal?.Add(label + ":init");

    public void GetAIInput() => journal?.Add(label + ":input");

    public void OnCleanupAI(ActorAI actorAI) => journal?.Add(label + ":cleanup");

    public void DrawDebug(Transform transform) => journal?.Add(label + ":debug:" + transform.SceneObject.Name);
}

/// <summary>An output task that records its calls and, when given one, installs <see cref="condition"/> on every decision.</summary>
public sealed class RecordingOutputTask : IAIOutputTask
{
    public Journal? journal;
    public string label = "out";
    public GamePredicateDelegate? condition;
    public bool installCondition;
    private ActorAI? driver;

    public Type ValidActorAIType => typeof(ActorAI);

    public void OnInitAI(ActorAI actorAI)
    {
        driver = actorAI;
        journal?.Add(label + ":init");
    }

    public void CalculateAIOutput()
    {
        journal?.Add(label + ":output");
        if (installCondition) driver!.UnlockCondition = condition;
    }

    public void OnCleanupAI(ActorAI actorAI) => journal?.Add(label + ":cleanup");

    public void DrawDebug(Transform transform) => journal?.Add(label + ":debug:" + transform.SceneObject.Name);
}

/// <summary>A driver subclass that records when its own initialisation runs.</summary>
public sealed class RecordingActorAI : ActorAI
{
    public Journal? journal;

    public override void OnInitAI() => journal?.Add("OnInitAI:started=" + AI_Started);
}

/// <summary>A crumb that counts its random draws.</summary>
public sealed class CountingCrumb : Crumb
{
    public int draws;

    public override bool ChooseCrumb()
    {
        draws++;
        return base.ChooseCrumb();
    }
}
