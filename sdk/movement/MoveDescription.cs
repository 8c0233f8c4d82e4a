using Engine;

namespace VorlaSDK.Movement;

/// <summary>
/// A pluggable piece of motion for a <see cref="MoveableActor"/>. The designer's asset is never run:
/// each actor ticks its own copy, made by <see cref="Get"/>, bound by <see cref="OnInitModule"/> and
/// destroyed by the actor after <see cref="OnDestroyMovement"/>.
/// </summary>
public abstract class MoveDescription : DataAsset
{
    // The actor whose private copy this is; only that actor destroys it.
    internal MoveableActor? copyOwner;

    /// <summary>A new private copy of this asset for one actor (a field-by-field duplicate).</summary>
    public abstract MoveDescription Get();

    /// <summary>Binds the copy to its actor; called once per copy before its first tick.</summary>
    public abstract void OnInitModule(MoveableActor actor);

    /// <summary>The work of one physics step.</summary>
    public abstract void OnTickPhysics();

    /// <summary>The work of one frame.</summary>
    public abstract void OnTick();

    /// <summary>Releases what the copy holds (listeners it added); called just before the copy is destroyed.</summary>
    public abstract void OnDestroyMovement();

    /// <summary>Takes a new path of point transforms.</summary>
    public abstract void SetCurve(List<Transform?> pts);

    /// <summary>Whether this description moves the actor with its navigation agent.</summary>
    public abstract bool UseNavmesh { get; }

    /// <summary>Draws debug shapes; nothing by default.</summary>
    public virtual void DrawDebug() { }
}
