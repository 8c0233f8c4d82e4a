namespace VorlaSDK.Pickables;

/// <summary>An effect run when a pickable is collected; entries of a pickable's task list are stored with their class names.</summary>
public interface IPickableTask
{
    void OnEquip(IAbsorbable absorber, IPickable pickable);
}
