namespace VorlaSDK.PredicateLib;

/// <summary>
/// Where one asynchronous check writes its result. It holds true until the check reports, so a
/// check that never reports counts as satisfied. A fresh slot per check keeps a late report of an
/// earlier check from landing in a later one.
/// </summary>
internal sealed class CheckSlot
{
    public bool Value = true;

    public readonly OnCheckAnythingDelegate Report;
    public readonly OnCheckAnythingComplexDelegate ReportPredicate;

    public CheckSlot()
    {
        Report = isTrue => Value = isTrue;
        ReportPredicate = predicate => Value = predicate is null || predicate.Validate();
    }
}
