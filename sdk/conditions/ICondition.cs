namespace VorlaSDK.PredicateLib;

/// <summary>A synchronous check.</summary>
public interface ICondition
{
    bool Validate();
}
