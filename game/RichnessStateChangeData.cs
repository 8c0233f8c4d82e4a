/// <summary>What happens on entering one appearance state, from below (promotion) or from above (demotion).</summary>
public class RichnessStateChangeData
{
    public RichnessState state;
    public ChangeData? promotion;
    public ChangeData? demotion;

    public RichnessState State => state;

    public ChangeData? Promotion => promotion;

    public ChangeData? Demotion => demotion;
}
