namespace VorlaSDK.PredicateLib;

/// <summary>Receives the predicate a check produced (null counts as satisfied).</summary>
public delegate void OnCheckAnythingComplexDelegate(GamePredicate? isTrue);
