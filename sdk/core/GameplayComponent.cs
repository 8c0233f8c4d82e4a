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

    public List<GameplayComponentTag?>? ComponentTags => componentTags;

    public Actor? OwnerActor => owner;

    public Transform? _Transform => _transform;

    public SceneObject? _SceneObject => _sceneObject;

    /// <summary>The validation issues, each followed by a line break; empty when valid.</summary>
    public string ComponentStatus
    {
        get => componentStatus;
        set => componentStatus = value;
    }

    public string ComponentWarning
    {
        get => componentWarning;
        set => componentWarning = value;
    }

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

    public bool IsPaused => isPaused;

    public ITickable? Tickable => this as ITickable;

    public IPhysxTickable? PhysxTickable => this as IPhysxTickable;

    public ILateTickable? LateTickable => this as ILateTickable;

    public IAppEvents? AppEvents => this as IAppEvents;

    // ---- virtual operations, in slot order ----

    public abstract void OnInitComponent();

    public abstract void OnCleanupComponent();

    /// <summary>Authoring refresh hook.</summary>
    public virtual void OnUpdateComponentInspector() { }

    public virtual void ValidateGameplayComponentAndUpdateStatus()
    {
        isValid = ValidationUtil.ValidateGameplayComponent(this, owner, out string errMsg, out _);
        componentStatus = errMsg;
    }

    public virtual IEnumerator OnInitComponentAsync()
    {
        yield return null;
    }

    public virtual void OnSpawnComponent() => UpdateOwner();

    public virtual void OnPauseComponent() => isPaused = true;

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

    public void Init()
    {
        LoadReferencesIfReq();
        OnInitComponent();
    }

    public void OnCleanup()
    {
        UpdateOwner();
        OnCleanupComponent();
    }
}
