namespace VorlaSDK.PredicateLib;

/// <summary>Receives the result of a check.</summary>
public delegate void OnCheckAnythingDelegate(bool isTrue);
