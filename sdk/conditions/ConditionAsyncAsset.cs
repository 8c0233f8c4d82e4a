using System.Collections;
using Engine;
using Engine.Routines;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A condition asset whose entries are asynchronous checks, run strictly one after another on
/// the given behaviour; every entry runs, and the AND of their results is reported once.
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Experimental/Predicate/Create an async condition")]
public class ConditionAsyncAsset : AsyncConditionFile
{
    /// <summary>The file name the authoring tool proposes for a new asset.</summary>
    public const string DefaultFileName = "New Async Condition";

    /// <summary>Stored with each entry's class name: never rename a class once assets use it.</summary>
    public List<IConditionAsync?>? conditions;

    /// <inheritdoc/>
    public override void OnStartAsset() => conditions ??= new List<IConditionAsync?>();

    /// <inheritdoc/>
    protected override IEnumerator CheckRoutine(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        bool result = true;
        for (int i = 0; conditions is not null && i < conditions.Count; i++)
        {
            IConditionAsync? entry = conditions[i];
            if (entry is null) continue;
            var slot = new CheckSlot();
            IEnumerator? body = entry.Validate(mono, slot.Report);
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
