using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>
/// The registry of actors and the SDK's scene-wide system. It lists the actors of the loaded
/// scenes, shares that list with its four task runners, keeps the lookup stores from transforms
/// and colliders to actors, forwards pause and resume, sets actor time scales in bulk, and offers
/// delayed calls, cloning and destruction of actors.
/// </summary>
public partial class ActorManager : FSystem
{
    /// <summary>Every known actor, in discovery and registration order; the runners hold this very list.</summary>
    [RuntimeOnly, CanNotEdit]
    public List<Actor>? actors;

    /// <summary>Every transform of the loaded scenes → the actor on it or on its nearest ancestor.</summary>
    [RuntimeOnly, CanNotEdit]
    public FOrderedDictionary<Transform, Actor>? actor_Tr_Store;

    private TickTaskRunner? tickTaskRunner;
    private PhysxTickTaskRunner? physxTickTaskRunner;
    private LateTickTaskRunner? lateTickTaskRunner;
    private AppTaskRunner? appTaskRunner;
    private SceneObject? sysRoot;

    // Actors taken out with TryRemoveFObject that still exist: no refresh lists them and no store
    // rebuild (which scans the scene, where they still are) maps to them, until they are registered again.
    private readonly List<Actor> removedActors = new();

    private static ActorManager? registered;

    private static OnDoAnything? onChangePlayer;

    /// <summary>Declared for listeners; nothing in the SDK raises it.</summary>
    public static event OnDoAnything? OnChangePlayer
    {
        add => onChangePlayer += value;
        remove => onChangePlayer -= value;
    }

    /// <summary>The registered actor manager, or null.</summary>
    public static ActorManager? man
    {
        get => registered;
        set => registered = value;
    }

    /// <summary>The registered actor manager; raises the missing-system error when there is none.</summary>
    public static ActorManager Man
    {
        get
        {
            CheckInstance(registered);
            return registered!;
        }
    }

    /// <summary>The runner of <see cref="ITickable"/> hooks (every frame).</summary>
    public TickTaskRunner? TickRunner => tickTaskRunner;

    /// <summary>The runner of <see cref="IPhysxTickable"/> hooks (every fixed step).</summary>
    public PhysxTickTaskRunner? PhysxTickRunner => physxTickTaskRunner;

    /// <summary>The runner of <see cref="ILateTickable"/> hooks (after every frame).</summary>
    public LateTickTaskRunner? LateTickRunner => lateTickTaskRunner;

    /// <summary>The runner of <see cref="IAppEvents"/> hooks (focus, pause, quit).</summary>
    public AppTaskRunner? AppRunner => appTaskRunner;

    internal static void ResetStatics()
    {
        registered = null;
        onChangePlayer = null;
    }

    // ---- system hooks ----

    /// <summary>Re-lists the actors, re-points the runners at the new list and rebuilds the stores.</summary>
    public override void OnUpdateSystemData()
    {
        actors ??= new List<Actor>();
        removedActors.RemoveAll(static a => !a.Exists());
        List<Actor> found = World.FindAll<Actor>();
        for (int i = 0; i < found.Count; i++)
        {
            if (!actors.Contains(found[i]) && !IsRemoved(found[i])) actors.Add(found[i]);
        }
        actors.RemoveAll(static a => !a.Exists());
        actors = ListExt.RemoveDuplicates(actors);

        sysRoot ??= SceneObject;
        tickTaskRunner = TickTaskRunner.LoadReference(sysRoot);
        tickTaskRunner.TryLoad(actors);
        physxTickTaskRunner = PhysxTickTaskRunner.LoadReference(sysRoot);
        physxTickTaskRunner.TryLoad(actors);
        lateTickTaskRunner = LateTickTaskRunner.LoadReference(sysRoot);
        lateTickTaskRunner.TryLoad(actors);
        appTaskRunner = AppTaskRunner.LoadReference(sysRoot);
        appTaskRunner.TryLoad(actors);

        StoreUtil.CreateStores(this);
    }

    /// <inheritdoc/>
    public override void OnSetPrivateSingleton() => man = this;

    /// <summary>Actors removed at run time that still exist; the stores leave them out.</summary>
    internal List<Actor> RemovedActors => removedActors;

    private bool IsRemoved(Actor actor)
    {
        for (int i = 0; i < removedActors.Count; i++)
        {
            if (ReferenceEquals(removedActors[i], actor)) return true;
        }
        return false;
    }

    /// <summary>Lists the actors and initialises every active one (<see cref="Actor.OnInitActor"/>).</summary>
    public override void OnInitSys()
    {
        OnUpdateSystemData();
        List<Actor> list = actors!;
        for (int i = 0; i < list.Count; i++)
        {
            Actor actor = list[i];
            if (actor.Exists() && actor.SceneObject.ActiveInHierarchy) actor.OnInitActor();
        }
    }

    /// <summary>Starts every active actor's asynchronous init; a persistent manager waits for each in turn.</summary>
    public override IEnumerator OnInitSysAsync()
    {
        List<Actor>? list = actors;
        if (list is null) yield break;
        // The actors' inits start one by one; until they have (and, waited for in turn, the last has
        // finished) this is part of the load.
        Routine? stage = World.Routines.Current;
        if (stage is not null) stage.IsLoadStage = true;
        for (int i = 0; i < list.Count; i++)
        {
            Actor actor = list[i];
            if (!actor.Exists() || !actor.SceneObject.ActiveInHierarchy) continue;
            Routine init = StartRoutine(actor.OnInitActorAsync());
            if (persistAcrossScenes && !init.IsDone) yield return init;
        }
        if (stage is not null) stage.IsLoadStage = false;
    }

    /// <inheritdoc/>
    public override void OnDestroySys() { }

    /// <summary>Pauses every active actor.</summary>
    public override void OnPauseSys()
    {
        CheckInstance(man);
        ForEachActiveActor(static a => a.OnPauseActor());
    }

    /// <summary>Resumes every active actor.</summary>
    public override void OnResumeSys()
    {
        CheckInstance(man);
        ForEachActiveActor(static a => a.OnResumeActor());
    }

    private void ForEachActiveActor(Action<Actor> call)
    {
        List<Actor>? list = actors;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            Actor actor = list[i];
            if (actor.Exists() && actor.SceneObject.ActiveInHierarchy) call(actor);
        }
    }

    // ---- queries (see ActorUtil) ----

    /// <summary>A player actor, or null.</summary>
    public static Actor? GetAnyPlayer() => ActorUtil.GetAnyPlayer();

    /// <summary>Every player actor, in list order.</summary>
    public static List<Actor> GetPlayers() => ActorUtil.GetPlayers();

    /// <summary>Every actor that is not a player, in list order.</summary>
    public static List<Actor> GetNPCs() => ActorUtil.GetNPCs();

    /// <summary>Actors carrying <paramref name="tag"/> or a tag below it, each once, in list order.</summary>
    public static List<Actor> GetActorsByTag(ActorTag? tag) => ActorUtil.GetActorsByTag(tag);

    /// <summary>The first actor carrying <paramref name="tag"/> or a tag below it, or null.</summary>
    public static Actor? GetActorByTag(ActorTag? tag) => ActorUtil.GetActorByTag(tag);

    /// <summary>As <see cref="GetActorsByTag"/>, for actors whose class is exactly <typeparamref name="T"/>.</summary>
    public static List<T> GetTypedActorsByTag<T>(ActorTag? tag) where T : Actor => ActorUtil.GetTypedActorsByTag<T>(tag);

    /// <summary>As <see cref="GetActorByTag"/>, for an actor whose class is exactly <typeparamref name="T"/>.</summary>
    public static T? GetTypedActorByTag<T>(ActorTag? tag) where T : Actor => ActorUtil.GetTypedActorByTag<T>(tag);

    // ---- time scales ----

    /// <summary>Sets the time scale of every actor on an active scene object; the engine's scale is untouched.</summary>
    public static void SetTimeScale(float scale) => SetScale(Man.actors, scale);

    /// <summary>Sets the time scale of every active player actor.</summary>
    public static void SetTimeScaleForPlayers(float scale) => SetScale(GetPlayers(), scale);

    /// <summary>Sets the time scale of every active actor that is not a player.</summary>
    public static void SetTimeScaleForNPCs(float scale) => SetScale(GetNPCs(), scale);

    private static void SetScale(List<Actor>? list, float scale)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            Actor actor = list[i];
            if (actor.Exists() && actor.SceneObject.ActiveInHierarchy) actor.TimeScale = scale;
        }
    }

    // ---- services ----

    /// <summary>Invokes <paramref name="callback"/> after <paramref name="seconds"/> of scaled time, hosted by the actor manager.</summary>
    public static void FInvoke(OnDoAnything? callback, float seconds)
    {
        CheckInstance(man);
        man!.Schedule(callback, seconds);
    }

    /// <summary>A routine that invokes <paramref name="callback"/> after <paramref name="wait"/> seconds of scaled time; the
    /// caller starts it.</summary>
    public static IEnumerator DelayedCall(OnDoAnything? callback, float wait)
    {
        yield return Wait.Seconds(wait);
        callback?.Invoke();
    }

    /// <summary>Adds an actor at run time and rebuilds the stores.</summary>
    public static void TryRegisterFObject(Actor? actor)
    {
        CheckInstance(man);
        ActorManager m = man!;
        if (!actor.Exists()) return;
        m.actors ??= new List<Actor>();
        if (m.actors.Contains(actor)) return;
        m.removedActors.RemoveAll(a => ReferenceEquals(a, actor));
        m.actors.Add(actor);
        StoreUtil.CreateStores(m);
        m.tickTaskRunner?.Register(actor);
        m.physxTickTaskRunner?.Register(actor);
        m.lateTickTaskRunner?.Register(actor);
        m.appTaskRunner?.Register(actor);
    }

    /// <summary>
    /// Removes an actor (every occurrence) and rebuilds the stores. Until it is registered again,
    /// later refreshes do not list it and later rebuilds leave it out, though it is still in the scene.
    /// </summary>
    public static void TryRemoveFObject(Actor? actor)
    {
        CheckInstance(man);
        ActorManager m = man!;
        if (!actor.Exists()) return;
        m.actors?.RemoveAll(a => ReferenceEquals(a, actor));
        if (!m.IsRemoved(actor)) m.removedActors.Add(actor);
        StoreUtil.CreateStores(m);
        m.tickTaskRunner?.Remove(actor);
        m.physxTickTaskRunner?.Remove(actor);
        m.lateTickTaskRunner?.Remove(actor);
        m.appTaskRunner?.Remove(actor);
    }

    /// <summary>
    /// Clones the template's whole scene object and initialises the clone (spawn, init, async init).
    /// The clone is not listed: the runners reach it after the next data refresh.
    /// </summary>
    public static Actor CloneFObject(Actor template)
    {
        CheckInstance(man);
        ActorManager m = man!;
        Actor clone = m.World.Clone(template);
        clone.OnSpawnActor();
        clone.OnInitActor();
        m.StartRoutine(clone.OnInitActorAsync());
        return clone;
    }

    /// <summary>Removes the actor from the registry, cleans it up and destroys its whole scene object.</summary>
    public static void DestroyFObject(Actor? actor)
    {
        if (!actor.Exists()) return;
        TryRemoveFObject(actor);
        actor.OnCleanupActor();
        actor.MarkCleanedUpForDestroy();
        actor.World.Destroy(actor.SceneObject);
    }
}
