/*
 * Supplies the components, assets and records that loader tests name in JSON and then inspect.
 * Most are plain fields to be filled. The methods record what was already set when a callback ran,
 * judge the data through ValidateData, where null accepts and a message refuses, or act as targets
 * for events wired by method name.
 */
using System.Numerics;
using Engine.Data;
using Engine.Events;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Data;

// Component, asset and record classes that the loader tests name in their JSON.
// Their fields are set by the loader through reflection, which the compiler cannot see.
#pragma warning disable CS0649

internal enum ProbeMood
{
    Calm,
    Angry,
}

/// <summary>
/// Has no members; a list of this type makes the JSON name the concrete class of each entry, as
/// "$type": "ProbeWait" does.
/// </summary>
internal interface IProbeStep
{
}

internal sealed class ProbeWait : IProbeStep
{
    public float seconds;
}

internal sealed class ProbeSay : IProbeStep
{
    public string text = "";
    public Color tint = Color.White;
}

internal sealed class ProbeRecord
{
    public int count;
    public Vector3 offset;
    public ProbeAsset? asset;
}

/// <summary>
/// A struct, so a field of this type is never null and starts with both ends at 0.
/// </summary>
internal struct ProbeRange
{
    public float min;
    public float max;
}

internal sealed class ProbeAsset : DataAsset
{
    public float speed;
    public List<string> words = new();
    public ProbeAsset? next;
    public Transform? effect;

    /// <summary>
    /// Raised by OnCreate, so a shared asset that was created once reads 1 however many fields
    /// refer to it.
    /// </summary>
    [RuntimeOnly] public int creations;
    [RuntimeOnly] public int runtimeState;

    protected internal override void OnCreate() => creations++;
}

internal sealed class CheckedAsset : DataAsset, IDataValidator
{
    public int lives = 1;

    /// <summary>
    /// The default of 1 passes, while 0 is refused with "lives must be above 0, not 0".
    /// </summary>
    public string? ValidateData() => lives > 0 ? null : $"lives must be above 0, not {lives}";
}

/// <summary>Has a field of every kind the loader reads.</summary>
internal sealed class ProbeBehaviour : Behaviour
{
    public float speed;
    public int count;
    public string label = "";
    public bool flag;
    public ProbeMood mood;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public FloatCurve? curve;
    public LayerMask mask;
    public List<IProbeStep> steps = new();
    public ProbeRecord? record;
    public ProbeRange range;
    public int[]? numbers;
    public SceneObject? other;
    public Transform? otherTransform;
    public ProbeTarget? target;
    public List<ProbeTarget> targets = new();
    public ProbeAsset? asset;
    public Transform? effect;
    public ProbeTarget? effectTarget;
    public WiredEvent? onFire;

#pragma warning disable IDE0044 // written by the loader
    /// <summary>
    /// Private, so the attribute marks it as data; Secret lets tests read the result.
    /// </summary>
    [DataField] private float _secret = 0.5f;
#pragma warning restore IDE0044

    [RuntimeOnly] public float speedAtCreate = -1f;
    [RuntimeOnly] public ProbeTarget? targetAtCreate;

    public float Secret => _secret;

    /// <summary>
    /// Copies two fields as they stand at creation, which shows whether values and references were
    /// set before this callback. A speedAtCreate of -1 means it has not run.
    /// </summary>
    protected internal override void OnCreate()
    {
        speedAtCreate = speed;
        targetAtCreate = target;
    }
}

internal sealed class ProbeTarget : Behaviour
{
    public int hits;
    public SceneObject? link;

    [RuntimeOnly] public string lastWord = "";
    [RuntimeOnly] public float lastAmount;

    public void Hit() => hits++;

    /// <summary>
    /// Private, so code outside the class can reach it only through reflection. It replaces the
    /// last word, whereas Add accumulates: 2 and then 3 leaves 5.
    /// </summary>
    private void Say(string word) => lastWord = word;

    public void Add(float amount) => lastAmount += amount;

    public void Boom() => throw new InvalidOperationException("boom");
}

internal sealed class CheckedBehaviour : Behaviour, IDataValidator
{
    public float min;
    public float max = 1f;

    /// <summary>
    /// Equal ends are accepted; a min of 2 against the default max of 1 is refused.
    /// </summary>
    public string? ValidateData() => min <= max ? null : $"min {min} is above max {max}";
}

internal sealed class PlainWeight : Component
{
    public float weight;
}

/// <summary>A spawner whose template refers to its own kind.</summary>
internal sealed class ProbeSpawner : Behaviour
{
    public SceneObject? prefab;
}

internal sealed class CheckedHolder : Behaviour
{
    /// <summary>
    /// The @ only escapes the C# keyword; reflection sees the field as "checked".
    /// </summary>
    public CheckedAsset? @checked;
}

/// <summary>An engine-style component that registers itself when attached, as colliders and renderers do.</summary>
internal sealed class ProbeRegistrar : Component
{
    public float weight;

    /// <summary>
    /// Null until attached, which keeps "never attached" distinct from "attached while inactive".
    /// </summary>
    [RuntimeOnly] public bool? activeWhenAttached;
    [RuntimeOnly] public float weightWhenAttached = -1f;

    internal override void OnAttached()
    {
        activeWhenAttached = SceneObject.ActiveInHierarchy;
        weightWhenAttached = weight;
    }
}
