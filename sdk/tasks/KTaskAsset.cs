using Engine;
using Engine.Data;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// A designer task asset that is never run itself: each user takes a private prepared copy with
/// <see cref="GetPrepared"/>, keeps it, and runs that as often as it likes. The copy's routines run
/// on <see cref="mono"/> and stop with it.
/// </summary>
public abstract class KTaskAsset : DataAsset
{
    /// <summary>The behaviour that hosts the prepared copy's routines; set by <see cref="GetPrepared"/>.</summary>
    [RuntimeOnly]
    public Behaviour? mono;

    /// <summary>A new copy of this asset, ready to run on <paramref name="mono"/>.</summary>
    public abstract KTaskAsset GetPrepared(Behaviour mono);

    /// <summary>Raised when a run of this copy has finished; subscribers of one copy hear only that copy.</summary>
    public abstract event OnDoAnything? OnFinish;
}
