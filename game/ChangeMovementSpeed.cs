using VorlaSDK.Pickables;

/// <summary>Pickup task: hands the collecting runner a new speed multiplier to glide to.</summary>
public class ChangeMovementSpeed : IPickableTask
{
    public float speedMultiplier = 1f;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        RunnerActor? runner = PickupTaskUtil.RunnerOf(absorber);
        if (runner is not null) runner.SetMovementSpeed(speedMultiplier);
    }
}
