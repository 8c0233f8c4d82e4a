using System.Runtime.CompilerServices;

namespace Engine.Tests.Support;

/// <summary>
/// Records the callbacks it receives as "kind:Label" ("create:A", "enable:A", "start:A", "fixed:A",
/// "frame:A", "after:A", "disable:A", "destroy:A") into a journal shared by every probe of the same
/// world, so an order test is one assertion over a list. Subclass it to add behaviour or an
/// execution order; call <see cref="Record"/> for extra entries.
/// </summary>
public class Probe : Behaviour
{
    private static readonly ConditionalWeakTable<World, List<string>> Journals = new();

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

    /// <summary>The journal shared by every probe of <paramref name="world"/>.</summary>
    public static List<string> JournalOf(World world) => Journals.GetValue(world, static _ => new List<string>());

    public List<string> Journal => JournalOf(World);

    /// <summary>Writes "<paramref name="kind"/>:Label".</summary>
    public void Record(string kind) => Journal.Add(kind + ":" + (Label ?? SceneObject.Name));

    protected internal override void OnCreate()
    {
        Record("create");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnable() => Record("enable");

    protected internal override void OnStart()
    {
        Record("start");
        WhenStarted?.Invoke(this);
    }

    protected internal override void OnFixedStep()
    {
        if (RecordsFrames) Record("fixed");
    }

    protected internal override void OnFrame()
    {
        if (RecordsFrames) Record("frame");
        WhenFrame?.Invoke(this);
    }

    protected internal override void OnAfterFrame()
    {
        if (RecordsFrames) Record("after");
    }

    protected internal override void OnDisable()
    {
        Record("disable");
        WhenDisabled?.Invoke(this);
    }

    protected internal override void OnDestroy() => Record("destroy");
}
