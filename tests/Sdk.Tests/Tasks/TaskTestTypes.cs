using Engine;
using VorlaSDK.KTaskLib;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Tasks;

/// <summary>A condition entry that a test flips.</summary>
[Serializable]
public class TaskTestSwitch : ICondition
{
    public bool isTrue;

    /// <summary>Makes every test throw, as a condition with a fault in it would.</summary>
    public bool broken;

    public bool Validate() => broken ? throw new InvalidOperationException("switch broke") : isTrue;
}

/// <summary>A data asset that wired tasks call.</summary>
public class TaskTestCounter : DataAsset
{
    public int count;

    public List<int> frames = new();

    [Engine.Data.RuntimeOnly]
    public World? world;

    public void Add()
    {
        count++;
        frames.Add(world?.Time.FrameCount ?? -1);
    }
}

/// <summary>A behaviour whose data holds the three factories.</summary>
public class TaskFactoryHolder : Behaviour
{
    public NormalFactory? normal;

    public AsyncFactory? async;

    public TickableFactory? tickable;
}
