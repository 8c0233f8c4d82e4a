using Engine;
using Engine.Data;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace CoinCollector;

/// <summary>
/// A pickup task of the game's own: the clock's. Any <see cref="IPickableTask"/> can stand in a
/// pickup's task list; data files name it by class, <c>{"$type": "AddTime", "seconds": 5}</c>. On
/// collection it gives the round's timer more seconds.
/// </summary>
[Serializable]
public sealed class AddTime : IPickableTask
{
    /// <summary>Seconds added to the round.</summary>
    [DataField("seconds")] public int Seconds = 5;

    /// <inheritdoc/>
    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        RoundTimer? timer = SystemManager.GetSystem<Round>()?.Timer;
        if (timer.Exists()) timer.AddSeconds(Seconds);
    }
}
