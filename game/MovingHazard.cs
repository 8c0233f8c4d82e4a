using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.Movement;
using VorlaSDK.Pickables;

/// <summary>
/// Something that moves over the track and costs a runner it touches: a paint cart sliding across
/// the runway, a swinging bag. Its motion is its movement descriptions (a <see cref="ShuttleMovement"/>
/// along the points of <see cref="path"/>); its effect is a pickup task list, run for every stat
/// absorber of the runner, once per contact: a runner must leave the trigger (and
/// <see cref="rehitDelay"/> must pass) before the same hazard costs it again.
/// </summary>
public class MovingHazard : MoveableActor, IPickable
{
    /// <summary>Most runners in touch at once that are told apart; more are treated as new contacts.</summary>
    public const int MaxContacts = 8;

    public static readonly Color GizmoColor = Color.FromHex("#FF6A3D");

    /// <summary>The path the hazard moves along (its points), outside the hazard's own hierarchy so it stays put.</summary>
    public Waypoint? path;

    /// <summary>Metres per second along the path for every shuttle of the hazard; 0 keeps the description's own.</summary>
    public float speed;

    /// <summary>Where on its round the hazard starts, as a share of one round (0 to 1).</summary>
    public float startPhase;

    /// <summary>Tags (and their direct children) of actors it hits; empty hits any tag.</summary>
    public List<ActorTag?>? allowableTagsToInteract = new();

    public AllowableType whoCanHit = AllowableType.PlayerOnly;

    /// <summary>Run on every contact, in list order, once per stat absorber of the runner; entries are stored with their class names.</summary>
    public List<IPickableTask?>? tasksOnContact = new();

    /// <summary>Seconds of scaled time after a hit before the same runner can be hit again.</summary>
    public float rehitDelay = 0.5f;

    /// <summary>Contacts that cost a runner something so far.</summary>
    [RuntimeOnly]
    public int hits;

    // Runners in touch now and the time each was last hit; fixed size, so a contact allocates nothing.
    private readonly Collider?[] _touching = new Collider?[MaxContacts];
    private readonly double[] _lastHit = new double[MaxContacts];
    private readonly Actor?[] _hitActors = new Actor?[MaxContacts];
    private readonly List<StatAbsorber> _absorbers = new(4);

    public Transform PickableTransform => Transform;

    public bool CanPickMultipleTime => true;

    public bool Collected => hits > 0;

    public int CollectionTime => hits;

    /// <summary>The first shuttle of the hazard's lists, once its copies are made (the one the bot asks where it will be).</summary>
    public ShuttleMovement? Shuttle => GetModule<ShuttleMovement>();

    public override IEnumerator OnInitActorAsync()
    {
        yield return base.OnInitActorAsync();
        if (!this.Exists()) yield break;
        if (path.Exists())
        {
            if (path.pts is null) path.Reload();
            SetCurvePoints(path.pts!);
        }
        Tune(commonMoveList);
        Tune(AIMoveList);
        Tune(playerMoveList);
    }

    // Each placement sets the pace and the start of its own copies, so one asset serves every hazard.
    private void Tune(List<MoveDescription?>? moves)
    {
        if (moves is null) return;
        for (int i = 0; i < moves.Count; i++)
        {
            if (moves[i] is not ShuttleMovement shuttle) continue;
            if (speed > 0f) shuttle.speed = speed;
            shuttle.startPhase = startPhase;
        }
    }

    /// <summary>Where the hazard will be <paramref name="seconds"/> from now on its own clock; its place now without a shuttle.</summary>
    public Vector3 PositionIn(float seconds)
    {
        ShuttleMovement? shuttle = Shuttle;
        if (shuttle is not null && shuttle.TryPositionAt(shuttle.elapsed + seconds * TimeScale, out Vector3 p)) return p;
        return Transform.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int slot = Slot(other, out bool known);
        Actor? actor = other.SceneObject.GetComponent<Actor>();
        if (!actor.Exists() || actor is MovingHazard) return;
        if (!known && slot >= 0) _touching[slot] = other;
        if (known) return;
        TryHit(actor, slot);
    }

    protected override void OnTriggerExit(Collider other)
    {
        int slot = Slot(other, out bool known);
        if (known) _touching[slot] = null;
    }

    // The slot of a runner in touch, or a free one for a new contact (-1 when every slot is taken).
    private int Slot(Collider other, out bool known)
    {
        int free = -1;
        for (int i = 0; i < MaxContacts; i++)
        {
            Collider? c = _touching[i];
            if (ReferenceEquals(c, other))
            {
                known = true;
                return i;
            }
            if (free < 0 && !c.Exists()) free = i;
        }
        known = false;
        return free;
    }

    private void TryHit(Actor actor, int slot)
    {
        PlayerControl? player = actor.SceneObject.GetComponent<PlayerControl>();
        AIControl? ai = actor.SceneObject.GetComponent<AIControl>();
        if (player.Exists() && player.isDead) return;
        if (ai.Exists() && ai.isDead) return;
        if (whoCanHit == AllowableType.PlayerOnly && !actor.IsPlayer) return;
        if (whoCanHit == AllowableType.AIOnly && actor.IsPlayer) return;
        if (!HasAllowedTag(actor)) return;

        // A runner brushing out and straight back in is still the same bump.
        double now = World.Time.Time;
        for (int i = 0; i < MaxContacts; i++)
        {
            if (ReferenceEquals(_hitActors[i], actor) && now - _lastHit[i] < rehitDelay) return;
        }
        int record = slot >= 0 ? slot : 0;
        _hitActors[record] = actor;
        _lastHit[record] = now;

        hits++;
        if (player.Exists()) VibrateOnEquip.DoIt();
        _absorbers.Clear();
        actor.SceneObject.GetComponentsInChildren(_absorbers);
        for (int i = 0; i < _absorbers.Count; i++)
        {
            StatAbsorber absorber = _absorbers[i];
            if (!absorber.Exists()) continue;
            List<IPickableTask?>? tasks = tasksOnContact;
            if (tasks is null) continue;
            for (int t = 0; t < tasks.Count; t++) tasks[t]?.OnEquip(absorber, this);
        }
        _absorbers.Clear();
    }

    private bool HasAllowedTag(Actor actor)
    {
        List<ActorTag?>? allowed = allowableTagsToInteract;
        if (allowed is null || allowed.Count == 0) return true;
        List<ActorTag?>? tags = actor.tags;
        if (tags is null) return false;
        bool anyEntry = false;
        for (int i = 0; i < allowed.Count; i++)
        {
            ActorTag? entry = allowed[i];
            if (!entry.Exists()) continue;
            anyEntry = true;
            for (int k = 0; k < tags.Count; k++)
            {
                ActorTag? tag = tags[k];
                if (!tag.Exists()) continue;
                if (ReferenceEquals(entry, tag)) return true;
                List<ActorTag?>? children = entry.childTags;
                if (children is null) continue;
                for (int c = 0; c < children.Count; c++)
                {
                    if (ReferenceEquals(children[c], tag)) return true;
                }
            }
        }
        return !anyEntry;
    }

    /// <summary>The richness one contact takes (the sum of its richness tasks; negative for a loss).</summary>
    public float RichnessPerHit()
    {
        float sum = 0f;
        List<IPickableTask?>? tasks = tasksOnContact;
        if (tasks is null) return 0f;
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i] is ChangeRichness change) sum += change.richness;
        }
        return sum;
    }

    // The path, the trigger where it is now and where it sweeps.
    protected override void OnDrawDebug(DebugDraw draw)
    {
        base.OnDrawDebug(draw);
        Waypoint? w = path;
        if (w.Exists())
        {
            Transform t = w.Transform;
            for (int i = 0; i + 1 < t.ChildCount; i++) draw.Line(t.GetChild(i).Position, t.GetChild(i + 1).Position, GizmoColor);
        }
        Collider? trigger = SceneObject.GetComponent<Collider>();
        if (trigger is not null && trigger.IsTrigger)
        {
            Bounds b = trigger.Bounds;
            draw.WireBox(b.Center, b.Size, GizmoColor);
            Vector3 ahead = PositionIn(0.5f) - Transform.Position;
            draw.Ray(b.Center, ahead, GizmoColor);
        }
    }
}
