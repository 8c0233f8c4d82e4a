using System.Collections;
using Engine;

namespace VorlaSDK;

/// <summary>
/// A unit of behaviour owned by an actor: it sits on the actor's scene object or on a descendant
/// without an actor of its own, is validated against that actor, and receives the actor's
/// lifecycle calls and capability hooks right after the actor. It never runs on its own.
/// </summary>
public abstract partial class GameplayComponent : Behaviour
{
    /// <summary>Labels of the component.</summary>
    public List<GameplayComponentTag?>? componentTags = new();

    private Actor? owner;
    private Transform? _transform;
    private SceneObject? _sceneObject;
    private string componentStatus = "";
    private string componentWarning = "";
    private bool isValid;
    private bool gcomEnabled = true;
    private bool isPaused;

    /// <summary>Labels of the component (<see cref="componentTags"/>).</summary>
    public List<GameplayComponentTag?>? ComponentTags => componentTags;

    /// <summary>The actor that owns the component: the one on its scene object or the nearest ancestor.</summary>
    public Actor? OwnerActor => owner;

    /// <summary>The component's transform, cached by the reference load.</summary>
    public Transform? _Transform => _transform;

    /// <summary>The component's scene object, cached by the reference load.</summary>
    public SceneObject? _SceneObject => _sceneObject;

    /// <summary>The validation issues, each followed by a line break; empty when valid.</summary>
    public string ComponentStatus
    {
        get => componentStatus;
        set => componentStatus = value;
    }

    /// <summary>The non-blocking validation issues, each followed by a line break.</summary>
    public string ComponentWarning
    {
        get => componentWarning;
        set => componentWarning = value;
    }

    /// <summary>Whether the last validation passed; an invalid component is not listed by its actor.</summary>
    public bool IsValid
    {
        get => isValid;
        set => isValid = value;
    }

    /// <summary>The enabled flag; writing stores the value only while the scene object is active in the hierarchy.</summary>
    public bool GameplayComponentEnabled
    {
        get => gcomEnabled;
        set => gcomEnabled = value && SceneObject.ActiveInHierarchy;
    }

    /// <summary>Set by <see cref="OnPauseComponent"/>, cleared by <see cref="OnResumeComponent"/> and by a reference load.</summary>
    public bool IsPaused => isPaused;

    /// <summary>This component as an every-frame hook, or null.</summary>
    public ITickable? Tickable => this as ITickable;

    /// <summary>This component as a fixed-step hook, or null.</summary>
    public IPhysxTickable? PhysxTickable => this as IPhysxTickable;

    /// <summary>This component as an after-frame hook, or null.</summary>
    public ILateTickable? LateTickable => this as ILateTickable;

    /// <summary>This component as an application-event listener, or null.</summary>
    public IAppEvents? AppEvents => this as IAppEvents;

    // ---- virtual operations, in slot order ----

    /// <summary>Initialises the component; called by its actor's <see cref="Actor.OnInitActor"/>.</summary>
    public abstract void OnInitComponent();

    /// <summary>Releases what the component set up; called by its actor's <see cref="Actor.OnCleanupActor"/>.</summary>
    public abstract void OnCleanupComponent();

    /// <summary>Authoring refresh hook.</summary>
    public virtual void OnUpdateComponentInspector() { }

    /// <summary>Validates the component against its owner (<see cref="ValidationUtil.ValidateGameplayComponent"/>).</summary>
    public virtual void ValidateGameplayComponentAndUpdateStatus()
    {
        isValid = ValidationUtil.ValidateGameplayComponent(this, owner, out string errMsg, out _);
        componentStatus = errMsg;
    }

    /// <summary>Asynchronous part of the init, started by the actor's asynchronous init.</summary>
    public virtual IEnumerator OnInitComponentAsync()
    {
        yield return null;
    }

    /// <summary>Called when the owning actor is spawned as a clone; resolves the owner.</summary>
    public virtual void OnSpawnComponent() => UpdateOwner();

    /// <summary>Called when the owning actor pauses.</summary>
    public virtual void OnPauseComponent() => isPaused = true;

    /// <summary>Called when the owning actor resumes.</summary>
    public virtual void OnResumeComponent() => isPaused = false;

    // ---- references ----

    /// <summary>Reloads the cached references, resolves the owner and re-validates.</summary>
    public void LoadReferencesIfReq()
    {
        GameplayComponentEnabled = SceneObject.ActiveInHierarchy;
        _transform = Transform;
        _sceneObject = SceneObject;
        isPaused = false;
        if (componentTags is not null)
        {
            for (int i = 0; i < componentTags.Count; i++)
            {
                if (!componentTags[i].Exists()) componentTags[i] = null;
            }
        }
        UpdateOwner();
        ValidateGameplayComponentAndUpdateStatus();
    }

    /// <summary>The actor on this scene object, else on the nearest ancestor (inactive ones included).</summary>
    public void UpdateOwner() => owner = GetComponentExt.GetComponentInParentSupportsInactive<Actor>(this);

    /// <summary>Reloads the references and initialises the component.</summary>
    public void Init()
    {
        LoadReferencesIfReq();
        OnInitComponent();
    }

    /// <summary>Resolves the owner and cleans the component up.</summary>
    public void OnCleanup()
    {
        UpdateOwner();
        OnCleanupComponent();
    }
}
