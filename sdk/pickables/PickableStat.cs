namespace VorlaSDK.Pickables;

/// <summary>One tagged amount: what a pickable gives, or an absorber's running total.</summary>
public class PickableStat
{
    /// <summary>The kind of stat.</summary>
    public PickableStatTag? tag;
    /// <summary>The amount.</summary>
    public int pickable_value;

    /// <summary>The kind of stat.</summary>
    public PickableStatTag? Tag
    {
        get => tag;
        set => tag = value;
    }

    /// <summary>The amount.</summary>
    public int Pickable_value
    {
        get => pickable_value;
        set => pickable_value = value;
    }
}
