namespace VorlaSDK.AI;

/// <summary>Told the output record after every processing tick.</summary>
public delegate void OnAIStateChangeFunc(AIOutput output);
