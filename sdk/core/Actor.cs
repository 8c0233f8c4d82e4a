using System.Collections;
using Engine;
using Engine.Data;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>
/// Base of every simulated object. The actor manager lists actors and its runners call the
/// capability hooks (the interfaces the class implements) of valid, enabled actors, then of their
/// gameplay components. <see cref="OnInitActor"/> loads references, validates the actor and
/// initialises its components; an actor that fails validation never runs.
/// <para>Subclasses that override OnEnable or OnDisable call the base.</para>
/// </summary>
public partial class Actor : Behaviour
{
    /// <summary>What kind of actor this is.</summary>
    public List<ActorTag?>? tags = new();

    /// <summary>Which other actors' tags this actor's physics events react to.</summary>
    public TagsForInteraction? validTagsForInteraction;

    /// <summary>When set, asynchronous init waits for each component in turn.</summary>
    public bool waitForAsyncInitForComponents;

    // Kept as data so that a clone starts with its own components listed (the engine remaps the
    // references) and its spawn hook reaches them before its first reference load.
    [DataField, CanNotEdit]
    private List<GameplayComponent>? gameplayComponents;
    private float timeScale = 1f;
    private Transform? _transform;
    private SceneObject? _sceneObject;
    private bool isPlayer;
    private string actorStatus = "";
    private string actorWarning = "";
    private bool isValid;
    private Actor? owner;
    private bool isRootActor;
    private bool ActorFeatureEnabled = true;
    private bool isPaused;

    // Set by the actor manager's destruction, which cleans up itself: the disable that the
    // destruction brings must not clean up a second time.
    private bool cleanedUpForDestroy;

    /// <summary>What kind of actor this is (<see cref="tags"/>).</summary>
    public List<ActorTag?>? Tags => tags;

    /// <summary>Which other actors' tags this actor's physics events react to.</summary>
    public TagsForInteraction? ValidTagsForInteraction => validTagsForInteraction;

    /// <summary>The valid components, in discovery order.</summary>
    public List<GameplayComponent>? GameplayComponents => gameplayComponents;

    /// <summary>The actor's own time factor, on top of the engine's time scale.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    /// <summary>The actor's transform, cached by the reference load.</summary>
    public Transform? _Transform
    {
        get => _transform;
        set => _transform = value;
    }

    /// <summary>The actor's scene object, cached by the reference load.</summary>
    public SceneObject? _SceneObject
    {
        get => _sceneObject;
        set => _sceneObject = value;
    }

    /// <summary>True when a tag of the actor, or an ancestor of one, is a player tag; set by the reference load.</summary>
    public bool IsPlayer
    {
        get => isPlayer;
        set => isPlayer = value;
    }

    /// <summary>The blocking validation issues, each followed by a line break; empty when valid.</summary>
    public string ActorStatus
    {
        get => actorStatus;
        set => actorStatus = value;
    }

    /// <summary>The non-blocking validation issues, each followed by a line break.</summary>
    public string ActorWarning
    {
        get => actorWarning;
        set => actorWarning = value;
    }

    /// <summary>Whether the last validation passed; an invalid actor gets no hooks.</summary>
    public bool IsValid
    {
        get => isValid;
        set => isValid = value;
    }

    /// <summary>The actor on the scene root above this one, or null when this actor is a root actor.</summary>
    public Actor? Owner
    {
        get => owner;
        set => owner = value;
    }

    /// <summary>True when no other actor owns this one.</summary>
    public bool IsRootActor
    {
        get => isRootActor;
        set => isRootActor = value;
    }

    /// <summary>The enabled flag; writing stores the value only while the scene object is active in the hierarchy.</summary>
    public bool ActorEnabled
    {
        get => ActorFeatureEnabled;
        set => ActorFeatureEnabled = value && (_sceneObject ?? SceneObject).ActiveInHierarchy;
    }

    /// <summary>Set by <see cref="OnPauseActor"/>, cleared by <see cref="OnResumeActor"/> and by a reference load.</summary>
    public bool IsPaused
    {
        get => isPaused;
        set => isPaused = value;
    }

    /// <summary>This frame's delta times the actor's <see cref="TimeScale"/>.</summary>
    public float Deltatime => timeScale * World.Time.DeltaTime;

    /// <summary>The fixed step times the actor's <see cref="TimeScale"/>.</summary>
    public float FixedDeltatime => timeScale * World.Time.FixedDeltaTime;

    /// <summary>The smoothed delta times the actor's <see cref="TimeScale"/>.</summary>
    public float SmoothDeltatime => timeScale * World.Time.SmoothDeltaTime;

    /// <summary>The unscaled frame delta (the actor's time scale does not apply).</summary>
    public float UnscaledDeltatime => World.Time.UnscaledDeltaTime;

    /// <summary>This actor as an every-frame hook, or null when it does not implement <see cref="ITickable"/>.</summary>
    public ITickable? Tickable => this as ITickable;

    /// <summary>This actor as a fixed-step hook, or null.</summary>
    public IPhysxTickable? PhysxTickable => this as IPhysxTickable;

    /// <summary>This actor as an after-frame hook, or null.</summary>
    public ILateTickable? LateTickable => this as ILateTickable;

    /// <summary>This actor as an application-event listener, or null.</summary>
    public IAppEvents? AppEvents => this as IAppEvents;

    // ---- virtual operations, in slot order ----

    /// <summary>Authoring refresh hook for derived classes.</summary>
    public virtual void OnUpdateActorInspector() { }

    /// <summary>Initialises the actor: loads its references, validates it and initialises its active components. The actor
    /// manager calls it for every active actor when it is processed.</summary>
    public virtual void OnInitActor()
    {
        validTagsForInteraction ??= new TagsForInteraction();
        validTagsForInteraction.TryBakeData();
        LoadReferencesIfReq();
        List<GameplayComponent>? comps = gameplayComponents;
        if (comps is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            GameplayComponent c = comps[i];
            if (!c.Exists() || !c.SceneObject.ActiveInHierarchy) continue;
            c.LoadReferencesIfReq();
            c.OnInitComponent();
        }
    }

    /// <summary>Validates the actor (<see cref="ValidationUtil.ValidateActor"/>); a valid actor rebuilds its component list,
    /// an invalid one empties it.</summary>
    public virtual void ValidateActorAndUpdateStatus()
    {
        isValid = ValidationUtil.ValidateActor(this, out string errMsg, out _);
        actorStatus = errMsg;
        if (isValid) UpdateComponentStore();
        else gameplayComponents = new List<GameplayComponent>();
    }

    /// <summary>Starts each active component's asynchronous init, waiting for each in turn when
    /// <see cref="waitForAsyncInitForComponents"/> is set.</summary>
    public virtual IEnumerator OnInitActorAsync()
    {
        List<GameplayComponent>? comps = gameplayComponents;
        if (comps is null || comps.Count == 0)
        {
            yield return null;
            yield break;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            GameplayComponent c = comps[i];
            if (!c.Exists() || !c.SceneObject.ActiveInHierarchy) continue;
            Engine.Routines.Routine init = StartRoutine(c.OnInitComponentAsync());
            if (waitForAsyncInitForComponents && !init.IsDone) yield return init;
        }
        yield return null;
    }

    /// <summary>Called on a fresh clone: resolves the owner and tells the active components.</summary>
    public virtual void OnSpawnActor()
    {
        UpdateOwnerRelatedInfo();
        ForEachActiveComponent(static c => c.OnSpawnComponent());
    }

    /// <summary>Cleans up the components, last first; called when the actor is disabled or destroyed.</summary>
    public virtual void OnCleanupActor()
    {
        List<GameplayComponent>? comps = gameplayComponents;
        if (comps is not null)
        {
            for (int i = comps.Count - 1; i >= 0; i--)
            {
                GameplayComponent c = comps[i];
                if (!c.Exists()) continue;
                c.UpdateOwner();
                c.OnCleanupComponent();
            }
        }
        UpdateOwnerRelatedInfo();
    }

    /// <summary>Pauses the actor and its active components.</summary>
    public virtual void OnPauseActor()
    {
        isPaused = true;
        ForEachActiveComponent(static c => c.OnPauseComponent());
    }

    /// <summary>Resumes the actor and its active components.</summary>
    public virtual void OnResumeActor()
    {
        isPaused = false;
        ForEachActiveComponent(static c => c.OnResumeComponent());
    }

    // ---- references ----

    /// <summary>(Re)loads everything the actor derives from its scene, then re-validates it.</summary>
    public void LoadReferencesIfReq()
    {
        ActorEnabled = SceneObject.ActiveInHierarchy;
        _transform ??= Transform;
        _sceneObject ??= SceneObject;
        isPaused = false;
        isPlayer = ActorUtil.IsPlayer(this);
        LoadPhysicsReferences();
        if (tags is not null)
        {
            for (int i = 0; i < tags.Count; i++)
            {
                if (!tags[i].Exists()) tags[i] = null;
            }
        }
        UpdateOwnerRelatedInfo();
        ValidateActorAndUpdateStatus();
    }

    // Event runners and interaction records; see Actor.Physics.cs.
    partial void LoadPhysicsReferences();

    /// <summary>
    /// The owner is the actor on the scene root object when that is another actor; an actor-free
    /// object on the way up resets the candidate, so intermediate actors never own.
    /// </summary>
    public void UpdateOwnerRelatedInfo()
    {
        Actor? candidate = null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Actor? onIt = t.SceneObject.GetComponent<Actor>();
            if (!ReferenceEquals(onIt, this)) candidate = onIt;
        }
        owner = candidate is null || ReferenceEquals(candidate, this) ? null : candidate;
        isRootActor = owner is null;
    }

    /// <summary>Rebuilds the component list from this object and its actor-free descendants; known components keep their places.</summary>
    public void UpdateComponentStore()
    {
        var objects = new List<SceneObject>();
        objects.Add(SceneObject);
        CollectOwnedChildren(Transform, objects);

        gameplayComponents ??= new List<GameplayComponent>();
        gameplayComponents.RemoveAll(static c => !c.Exists());
        for (int o = 0; o < objects.Count; o++)
        {
            IReadOnlyList<Component> comps = objects[o].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not GameplayComponent gc || !gc.Exists()) continue;
                gc.LoadReferencesIfReq();
                if (gc.IsValid && !gameplayComponents.Contains(gc)) gameplayComponents.Add(gc);
            }
        }
        gameplayComponents.RemoveAll(static c => !c.Exists() || !c.IsValid);
        gameplayComponents = ListExt.RemoveDuplicates(gameplayComponents);
    }

    /// <summary>Depth first; a child that carries an actor belongs to that actor, with its whole subtree.</summary>
    internal static void CollectOwnedChildren(Transform parent, List<SceneObject> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<Actor>() is not null) continue;
            into.Add(child.SceneObject);
            CollectOwnedChildren(child, into);
        }
    }

    // ---- component access ----

    /// <summary>The last listed component whose class is exactly <typeparamref name="T"/>, or null.</summary>
    public T? GetGameplayComponent<T>() where T : GameplayComponent
    {
        T? found = null;
        List<GameplayComponent>? comps = gameplayComponents;
        if (comps is null) return null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].Exists() && comps[i].GetType() == typeof(T)) found = (T)comps[i];
        }
        return found;
    }

    /// <summary>Every listed component whose class is exactly <typeparamref name="T"/>, in list order.</summary>
    public List<T> GetGameplayComponents<T>() where T : GameplayComponent
    {
        var result = new List<T>();
        List<GameplayComponent>? comps = gameplayComponents;
        if (comps is null) return result;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].Exists() && comps[i].GetType() == typeof(T)) result.Add((T)comps[i]);
        }
        return result;
    }

    /// <summary>
    /// Adds a <typeparamref name="T"/> to this actor's scene object. A component that fails validation
    /// against this actor is destroyed at once and null is returned.
    /// </summary>
    public T? AddGameplayComponent<T>() where T : GameplayComponent
    {
        T component = SceneObject.AddComponent<T>();
        // Resolve the owner first: validation insists on it, and a fresh component has none yet.
        component.UpdateOwner();
        bool valid = ValidationUtil.ValidateGameplayComponent(component, this, out _, out _);
        if (!valid) World.DestroyImmediate(component);
        LoadReferencesIfReq();
        return valid ? component : null;
    }

    /// <summary>Asks the engine to destroy the component (at the end of the frame) and reloads.</summary>
    public void RemoveGameplayComponent<T>(T? component) where T : GameplayComponent
    {
        if (!component.Exists()) return;
        World.Destroy(component);
        LoadReferencesIfReq();
    }

    /// <summary><paramref name="actor"/> as a <typeparamref name="T"/>, or null.</summary>
    public static T? LoadTypedActor<T>(Actor? actor) where T : Actor => actor as T;

    // ---- engine callbacks ----

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        SdkSession.Enter(World);
        ActorEnabled = true;
        BootCheck.OnActorEnabled(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (!cleanedUpForDestroy) OnCleanupActor();
        ActorEnabled = false;
    }

    internal void MarkCleanedUpForDestroy() => cleanedUpForDestroy = true;

    private void ForEachActiveComponent(Action<GameplayComponent> call)
    {
        List<GameplayComponent>? comps = gameplayComponents;
        if (comps is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            GameplayComponent c = comps[i];
            if (c.Exists() && c.SceneObject.ActiveInHierarchy) call(c);
        }
    }
}
