using System.Collections;
using Engine;
using Engine.Routines;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A condition asset whose entries asynchronously report predicates, run strictly one after
/// another; every entry runs, and the AND of the reported predicates is reported once (an entry
/// that reports no predicate, or never reports, counts as satisfied).
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Experimental/Predicate/Create a complex async condition")]
public class ConditionAsyncComplexAsset : AsyncConditionFile
{
    /// <summary>The file name the authoring tool proposes for a new asset.</summary>
    public const string DefaultFileName = "New Complex Async Condition";

    /// <summary>Stored with each entry's class name: never rename a class once assets use it.</summary>
    public List<IConditionAsyncComplex?>? conditions;

    /// <inheritdoc/>
    public override void OnStartAsset() => conditions ??= new List<IConditionAsyncComplex?>();

    /// <inheritdoc/>
    protected override IEnumerator CheckRoutine(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        bool result = true;
        for (int i = 0; conditions is not null && i < conditions.Count; i++)
        {
            IConditionAsyncComplex? entry = conditions[i];
            if (entry is null) continue;
            var slot = new CheckSlot();
            IEnumerator? body = entry.Validate(mono, slot.ReportPredicate);
            if (body is not null)
            {
                Routine r = mono.StartRoutine(body);
                if (!r.IsDone) yield return r;
            }
            result = slot.Value && result;
        }
        OnCheck?.Invoke(result);
    }
}
