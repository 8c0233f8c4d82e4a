using Engine;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.CoreDataLib;
using VorlaSDK.Pickables;

/// <summary>
/// An item on the track. When a runner that may collect it enters its trigger volume, it gives its
/// stats to every stat absorber of the runner, runs its pickup tasks in order and, unless it is a
/// character pickup, hides itself a moment later. It is collected at most once.
/// </summary>
public class Pickable : Behaviour, IPickable
{
    /// <summary>How long after collection the item disappears, in seconds of scaled time.</summary>
    public const float HideDelay = 0.15f;

    /// <summary>Tags (and their direct children) of actors that may collect; empty admits any tag.</summary>
    public List<ActorTag?>? allowableTagsToInteract = new();

    /// <summary>Cleared at creation: a pickup is collected once.</summary>
    public bool canPickMultipleTimes;

    public List<PickableStat?>? statsToAdd = new();

    /// <summary>Run on collection, in list order, once per absorber served; entries are stored with their class names.</summary>
    public List<IPickableTask?>? tasksOnEquip = new();

    public AllowableType whoCanPick = AllowableType.PlayerOnly;

    public bool picked;
    public int pickNum;

    [CanNotEdit]
    public bool hasRotateTask;

    /// <summary>A character pickup stays visible after collection.</summary>
    public bool isCharacterType;

    /// <summary>Cleared at creation: the item hides for good.</summary>
    public bool willHideAndReappearOnEquip = true;

    private OnDoAnything<IAbsorbable, IPickable, int>? onEquip;

    // The gate this pickup is one half of, set by the gate.
    internal GateChoice? gate;

    /// <summary>Raised once per absorber served: the absorber, this pickup, the collection count.</summary>
    public event OnDoAnything<IAbsorbable, IPickable, int>? OnEquip
    {
        add => onEquip += value;
        remove => onEquip -= value;
    }

    public Transform PickableTransform => Transform;

    public bool CanPickMultipleTime => canPickMultipleTimes;

    public bool Collected => picked;

    public int CollectionTime => pickNum;

    protected override void OnCreate()
    {
        picked = false;
        canPickMultipleTimes = false;
        willHideAndReappearOnEquip = false;
        hasRotateTask = HasRotateTask();
        hide = Hide;
    }

    /// <summary>Whether a task of the list is exactly a <see cref="RotateAbsorbable"/>.</summary>
    public bool HasRotateTask()
    {
        List<IPickableTask?>? tasks = tasksOnEquip;
        if (tasks is null) return false;
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i] is { } task && task.GetType() == typeof(RotateAbsorbable)) return true;
        }
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Actor? actor = other.SceneObject.GetComponent<Actor>();
        if (!actor.Exists()) return;
        // A gate's other half has this runner: as if it had not been touched.
        if (gate.Exists() && !gate.Admits(this, actor, other)) return;

        PlayerControl? player = actor.SceneObject.GetComponent<PlayerControl>();
        AIControl? ai = actor.SceneObject.GetComponent<AIControl>();
        if (player.Exists() && player.isDead) return;
        if (ai.Exists() && ai.isDead) return;

        if (player.Exists()) VibrateOnEquip.DoIt();

        // Every runner that touches a pickup without a rotate task gets its automatic turning back,
        // whether or not it may collect the item.
        if (!hasRotateTask)
        {
            if (player.Exists()) player.rotate = true;
            if (ai.Exists()) ai.ResetRotationFlag();
        }

        List<ActorTag?>? tags = actor.tags;
        if (tags is null) return;
        for (int i = 0; i < tags.Count; i++)
        {
            ActorTag? tag = tags[i];
            if (!tag.Exists() || !IsCollidedTagValid(tag)) continue;
            Pickable_OnEnter(actor);
            return;
        }
    }

    /// <summary>
    /// True when the allowed list is empty or holds only empty entries, or when an entry is
    /// <paramref name="acTag"/> itself or has it among its direct children (tags by identity).
    /// </summary>
    public bool IsCollidedTagValid(ActorTag? acTag)
    {
        List<ActorTag?>? allowed = allowableTagsToInteract;
        if (allowed is null || allowed.Count == 0) return true;
        bool anyEntry = false;
        for (int i = 0; i < allowed.Count; i++)
        {
            ActorTag? entry = allowed[i];
            if (!entry.Exists()) continue;
            anyEntry = true;
            if (ReferenceEquals(entry, acTag)) return true;
            List<ActorTag?>? children = entry.childTags;
            if (children is null) continue;
            for (int c = 0; c < children.Count; c++)
            {
                ActorTag? child = children[c];
                if (child.Exists() && ReferenceEquals(child, acTag)) return true;
            }
        }
        return !anyEntry;
    }

    /// <summary>Collects the item for <paramref name="actor"/> when it may: stats, tasks and the event per absorber, then the delayed hide.</summary>
    public void Pickable_OnEnter(Actor actor)
    {
        if (whoCanPick == AllowableType.PlayerOnly && !actor.IsPlayer) return;
        if (whoCanPick == AllowableType.AIOnly && actor.IsPlayer) return;
        if (!canPickMultipleTimes && picked) return;

        picked = true;
        pickNum++;
        if (gate.Exists()) gate.NoteServed(actor);

        // One list serves every collection; a collection started from inside a task gets its own.
        List<StatAbsorber> absorbers = absorbersInUse ? new List<StatAbsorber>() : (sharedAbsorbers ??= new List<StatAbsorber>());
        bool shared = !absorbersInUse;
        absorbersInUse = true;
        try
        {
            actor.SceneObject.GetComponentsInChildren(absorbers);
            for (int i = 0; i < absorbers.Count; i++)
            {
                StatAbsorber absorber = absorbers[i];
                if (!absorber.Exists()) continue;
                Equip(absorber, this);
                onEquip?.Invoke(absorber, this, pickNum);
            }
        }
        finally
        {
            absorbers.Clear();
            if (shared) absorbersInUse = false;
        }

        if (isCharacterType) return;
        // Hosted by the actor manager, so the hide does not depend on this object staying active.
        ActorManager.FInvoke(hide ??= Hide, HideDelay);
    }

    [ThreadStatic]
    private static List<StatAbsorber>? sharedAbsorbers;

    [ThreadStatic]
    private static bool absorbersInUse;

    // Made at creation: a pickup is collected once, so making it then would allocate in the frame of play.
    private OnDoAnything? hide;

    /// <summary>Gives the stats to <paramref name="absorbable"/> and runs every task for it, in list order.</summary>
    public void Equip(IAbsorbable absorbable, IPickable pickable)
    {
        if (statsToAdd is { Count: > 0 }) absorbable.OnAddStats(statsToAdd, pickable);
        List<IPickableTask?>? tasks = tasksOnEquip;
        if (tasks is null) return;
        for (int i = 0; i < tasks.Count; i++) tasks[i]?.OnEquip(absorbable, pickable);
    }

    private void Hide()
    {
        // The level may have been unloaded in the meantime.
        if (this.Exists()) SceneObject.SetActive(false);
    }
}
