namespace VorlaSDK.Pickables;

/// <summary>One tagged amount: what a pickable gives, or an absorber's running total.</summary>
public class PickableStat
{
    public PickableStatTag? tag;
    public int pickable_value;

    public PickableStatTag? Tag
    {
        get => tag;
        set => tag = value;
    }

    public int Pickable_value
    {
        get => pickable_value;
        set => pickable_value = value;
    }
}
