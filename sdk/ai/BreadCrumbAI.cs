namespace VorlaSDK.AI;

/// <summary>The driver of the breadcrumb pipeline, with its own input record.</summary>
public class BreadCrumbAI : ActorAI
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public BreadCrumbAIInput? BreadCrumbAIInput { get; set; }

    public override AIInput? AIInput => BreadCrumbAIInput;

    // Made after the tasks were bound, so tasks look the record up on every tick.
    public override void OnInitAI() => BreadCrumbAIInput = new BreadCrumbAIInput();
#pragma warning restore CS1591
}
