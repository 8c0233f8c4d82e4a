namespace VorlaSDK.AI;

/// <summary>The driver of the breadcrumb pipeline, with its own input record.</summary>
public class BreadCrumbAI : ActorAI
{
    public BreadCrumbAIInput? BreadCrumbAIInput { get; set; }

    public override AIInput? AIInput => BreadCrumbAIInput;

    // Made after the tasks were bound, so tasks look the record up on every tick.
    public override void OnInitAI() => BreadCrumbAIInput = new BreadCrumbAIInput();
}
