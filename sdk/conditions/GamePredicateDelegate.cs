namespace VorlaSDK.PredicateLib;

/// <summary>A no-argument check: true when the thing may happen now.</summary>
public delegate bool GamePredicateDelegate();
