namespace VorlaSDK.PredicateLib;

/// <summary>A condition asset whose entries hand back predicates; all must hold, and every entry is evaluated.</summary>
[AuthoringMenu("VorlaSDK/Data/Experimental/Predicate/Create a complex condition")]
public class ConditionComplexAsset : ConditionFile
{
    /// <summary>The file name the authoring tool proposes for a new asset.</summary>
    public const string DefaultFileName = "New Complex Condition";

    /// <summary>Stored with each entry's class name: never rename a class once assets use it.</summary>
    public List<IConditionComplex?>? conditions;

    /// <inheritdoc/>
    public override void OnStartAsset() => conditions ??= new List<IConditionComplex?>();

    /// <inheritdoc/>
    public override bool Validate()
    {
        bool result = true;
        if (conditions is null) return result;
        for (int i = 0; i < conditions.Count; i++)
        {
            IConditionComplex? entry = conditions[i];
            if (entry is null) continue;
            GamePredicate? predicate = entry.Validate();
            bool holds = predicate is null || predicate.Validate();
            result = holds && result;
        }
        return result;
    }
}
