namespace VorlaSDK.PredicateLib;

/// <summary>A condition asset whose entries are synchronous checks; all must hold, and every one is evaluated.</summary>
[AuthoringMenu("VorlaSDK/Data/Experimental/Predicate/Create a simple condition")]
public class ConditionAsset : ConditionFile
{
    /// <summary>The file name the authoring tool proposes for a new asset.</summary>
    public const string DefaultFileName = "New Condition";

    /// <summary>Stored with each entry's class name: never rename a class once assets use it.</summary>
    public List<ICondition?>? conditions;

    /// <inheritdoc/>
    public override void OnStartAsset() => conditions ??= new List<ICondition?>();

    /// <summary>Whether every entry holds; every entry is evaluated.</summary>
    public override bool Validate()
    {
        bool result = true;
        if (conditions is null) return result;
        for (int i = 0; i < conditions.Count; i++)
        {
            ICondition? entry = conditions[i];
            // No early exit: designers may rely on every entry running.
            if (entry is not null) result = entry.Validate() && result;
        }
        return result;
    }
}
