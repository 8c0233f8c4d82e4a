using Engine;
using VorlaSDK;
using VorlaSDK.PredicateLib;

namespace CoinCollector;

/// <summary>
/// A condition that asks a system: holds once the round's timer has no seconds left. It finds the
/// round through <see cref="SystemManager.GetSystem{T}"/>, since a condition asset cannot refer into
/// a scene.
/// </summary>
[Serializable]
public sealed class TimeIsUp : ICondition
{
    /// <inheritdoc/>
    public bool Validate()
    {
        RoundTimer? timer = SystemManager.GetSystem<Round>()?.Timer;
        return timer.Exists() && timer.SecondsLeft <= 0;
    }
}
