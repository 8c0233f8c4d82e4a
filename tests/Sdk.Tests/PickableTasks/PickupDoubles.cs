using Engine;
using Engine.Data;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.Pickables;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.PickableTasks;

/// <summary>A pickup that hands itself to its tasks when <see cref="Collect"/> is called, as a game pickup does on trigger entry.</summary>
public sealed class TestPickup : Behaviour, IPickable
{
    public bool canPickMultipleTime;
    public List<IPickableTask?>? tasks = new();

    [RuntimeOnly]
    public int collectionTime;

    public Transform PickableTransform => Transform;

    public bool CanPickMultipleTime => canPickMultipleTime;

    public bool Collected => collectionTime > 0;

    public int CollectionTime => collectionTime;

    public void Collect(IAbsorbable absorber)
    {
        collectionTime++;
        if (tasks is null) return;
        foreach (IPickableTask? task in tasks) task?.OnEquip(absorber, this);
    }
}

/// <summary>A collector that only names its transform.</summary>
public sealed class TestCollector : Behaviour, IAbsorbable
{
    public Transform AbsorberTransform => Transform;

    public void OnAddStats(List<PickableStat?>? stats, IPickable? pickable) { }
}

/// <summary>A collector that is no engine object, with a transform it was given.</summary>
public sealed class PlainCollector : IAbsorbable
{
    public PlainCollector(Transform transform) => AbsorberTransform = transform;

    public Transform AbsorberTransform { get; }

    public void OnAddStats(List<PickableStat?>? stats, IPickable? pickable) { }
}

/// <summary>
/// An animation task that notes "name@frame" when it runs and completes at once, or when the test
/// calls <see cref="Complete"/>.
/// </summary>
[Serializable]
public sealed class ScriptedAnimTask : IAnimationTask
{
    public string name = "";
    public bool completeAtOnce;

    [NonSerialized]
    public List<string>? journal;

    [NonSerialized]
    private OnDoAnything? _pending;

    public ConditionFile? RunCondition => null;

    public bool Waiting => _pending is not null;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        journal?.Add($"{name}@{animator.World.Time.FrameCount}:{(isPartOfPlaylist ? "playlist" : "alone")}");
        if (completeAtOnce) OnComplete?.Invoke();
        else _pending = OnComplete;
    }

    public void Complete()
    {
        OnDoAnything? done = _pending;
        _pending = null;
        done?.Invoke();
    }
}
