namespace VorlaSDK.PredicateLib;

/// <summary>A synchronous check.</summary>
public interface ICondition
{
    /// <summary>Whether the condition holds now.</summary>
    bool Validate();
}
