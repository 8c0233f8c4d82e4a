namespace VorlaSDK.AI;

/// <summary>What the breadcrumb input task saw on its last processing tick.</summary>
public class BreadCrumbAIInput : AIInput
{
    /// <summary>The crumb hit by the straight probe this tick.</summary>
    public Crumb? AheadCrumb { get; set; }

    /// <summary>Cleared every tick; nothing fills it yet.</summary>
    public List<Crumb>? NearCrumbs { get; set; }

    /// <summary>The candidates of the last wide probe that hit anything.</summary>
    public List<Crumb>? AllCrumbs { get; set; }
}
