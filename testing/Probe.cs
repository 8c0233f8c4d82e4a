using System.Runtime.CompilerServices;
using Engine;

namespace Vorla.Testing;

/// <summary>
/// A behaviour that records the engine callbacks it receives as "kind:Label" ("create:A",
/// "enable:A", "start:A", "fixed:A", "frame:A", "after:A", "disable:A", "destroy:A") into the
/// journal shared by every probe of its world (<see cref="JournalOf"/>, <see cref="TestWorld.Journal"/>).
/// Subclass it to add behaviour or an execution order; call <see cref="Record"/> for entries of your own.
/// </summary>
public class Probe : Behaviour
{
    private static readonly ConditionalWeakTable<World, Journal> Journals = new();

    // Fields, not properties, so that a clone keeps them.

    /// <summary>The name used in entries; the scene object's name when null.</summary>
    public string? Label;

    /// <summary>When false, the per-step entries (fixed, frame, after) are not written.</summary>
    public bool RecordsFrames = true;

    /// <summary>Runs after the creation callback is recorded.</summary>
    public Action<Probe>? WhenCreated { get; set; }

    /// <summary>Runs in the start callback, after it is recorded.</summary>
    public Action<Probe>? WhenStarted { get; set; }

    /// <summary>Runs in every frame callback, after it is recorded.</summary>
    public Action<Probe>? WhenFrame { get; set; }

    /// <summary>Runs in the disable callback, after it is recorded.</summary>
    public Action<Probe>? WhenDisabled { get; set; }

    /// <summary>The journal shared by every probe of <paramref name="world"/>; it lives as long as the world.</summary>
    public static Journal JournalOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Journals.GetValue(world, static _ => new Journal());
    }

    /// <summary>The journal of this probe's world.</summary>
    public Journal Journal => JournalOf(World);

    /// <summary>Writes "<paramref name="kind"/>:Label".</summary>
    public void Record(string kind) => Journal.Add(kind + ":" + (Label ?? SceneObject.Name));

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Record("create");
        WhenCreated?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnEnable() => Record("enable");

    /// <inheritdoc />
    protected override void OnStart()
    {
        Record("start");
        WhenStarted?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnFixedStep()
    {
        if (RecordsFrames) Record("fixed");
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (RecordsFrames) Record("frame");
        WhenFrame?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (RecordsFrames) Record("after");
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Record("disable");
        WhenDisabled?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Record("destroy");
}
