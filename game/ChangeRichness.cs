using VorlaSDK.Pickables;

/// <summary>Pickup task: adds <see cref="richness"/> (negative lowers it) to the collecting runner.</summary>
public class ChangeRichness : IPickableTask
{
    public float richness = -2f;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        RunnerActor? runner = PickupTaskUtil.RunnerOf(absorber);
        if (runner is not null) runner.AddRichness(richness);
    }
}
