using Engine;

namespace VorlaSDK.Movement;

/// <summary>
/// A pluggable piece of 2D motion for a <see cref="MoveableActor2D"/>, the 2D twin of
/// <see cref="MoveDescription"/>: each actor ticks its own copy, made by <see cref="Get"/>, bound by
/// <see cref="OnInitModule"/> and destroyed by the actor after <see cref="OnDestroyMovement"/>.
/// </summary>
public abstract class MoveDescription2D : DataAsset
{
    // The actor whose private copy this is; only that actor destroys it.
    internal MoveableActor2D? copyOwner;

    /// <summary>A new private copy of this asset for one actor (a field-by-field duplicate).</summary>
    public abstract MoveDescription2D Get();

    /// <summary>Binds the copy to its actor; called once per copy before its first tick.</summary>
    public abstract void OnInitModule(MoveableActor2D actor);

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

    /// <summary>Draws debug shapes; nothing by default. The 2D actor never calls it.</summary>
    public virtual void DrawDebug() { }
}
