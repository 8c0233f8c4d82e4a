using Engine.Data;
using VorlaSDK.Pickables;
using VorlaSDK.PredicateLib;

namespace CoinCollector;

/// <summary>
/// Conditions: a serialisable <see cref="ICondition"/>. Condition assets list them
/// (content/assets/conditions/win.json: a <see cref="ConditionAsset"/> holding
/// <c>{"$type": "ScoreAtLeast", "score": 30}</c>), so the level's rule lives in data. Holds once the
/// score the stat absorbers keep (<see cref="StatAbsorber.Score"/>) has reached <see cref="Score"/>.
/// </summary>
[Serializable]
public sealed class ScoreAtLeast : ICondition
{
    /// <summary>The score to reach.</summary>
    [DataField("score")] public int Score = 30;

    /// <inheritdoc/>
    public bool Validate() => StatAbsorber.Score >= Score;
}
