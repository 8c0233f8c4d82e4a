namespace VorlaSDK.Pickables;

/// <summary>An effect run when a pickable is collected; entries of a pickable's task list are stored with their class names.</summary>
public interface IPickableTask
{
    /// <summary>Runs the effect: <paramref name="absorber"/> has just collected <paramref name="pickable"/>.</summary>
    void OnEquip(IAbsorbable absorber, IPickable pickable);
}
