using System.Collections;
using Engine;
using Engine.Scenes;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>
/// Base of a scene-wide service. The <see cref="SystemManager"/> finds every system of the loaded
/// scenes and, in each processing pass, calls <see cref="OnSetPrivateSingleton"/>,
/// <see cref="OnInitSys"/>, starts <see cref="OnInitSysAsync"/> and raises <see cref="OnInit"/>.
/// A system refreshes its view of the scenes (<see cref="OnUpdateSystemData"/>) when enabled and
/// after every scene load. Subclasses that override OnEnable or OnDestroy call the base.
/// </summary>
public abstract class FSystem : Behaviour
{
    /// <summary>When set, the system's scene object persists across scene loads once processed.</summary>
    public bool persistAcrossScenes;

    /// <summary>Whether the system persists across scene loads once processed.</summary>
    public bool PersistAcrossScenes => persistAcrossScenes;

    /// <summary>Raised when the manager has finished initialising this system.</summary>
    public event OnDoAnything? OnInit;

    /// <summary>Called when the system manager is destroyed, last system first.</summary>
    public virtual void OnDestroySys() { }

    /// <summary>Initialises the system; called once per processing pass, after <see cref="OnSetPrivateSingleton"/>.</summary>
    public virtual void OnInitSys() { }

    /// <summary>Asynchronous part of the init, started right after <see cref="OnInitSys"/>.</summary>
    public virtual IEnumerator OnInitSysAsync()
    {
        yield return null;
    }

    /// <summary>Called by <see cref="SystemManager.Pause"/>.</summary>
    public virtual void OnPauseSys() { }

    /// <summary>Called by <see cref="SystemManager.Resume"/>.</summary>
    public virtual void OnResumeSys() { }

    /// <summary>Refreshes the system's view of the loaded scenes; called often.</summary>
    public virtual void OnUpdateSystemData() { }

    /// <summary>Stores the system in its own static instance slot.</summary>
    public virtual void OnSetPrivateSingleton() { }

    /// <summary>Raises an error naming <typeparamref name="T"/> when the system is absent.</summary>
    public static void CheckInstance<T>(T? system) where T : FSystem
    {
        if (!system.Exists()) throw new InvalidOperationException(typeof(T).FullName + " system does not exist yet!");
    }

    /// <summary>Authoring refresh: refreshes the system's view of the scenes.</summary>
    public void OnTickInspector() => OnUpdateSystemData();

    /// <summary>Raises <see cref="OnInit"/>; the system manager calls it when the system is initialised.</summary>
    public void Fire_OnInit() => OnInit?.Invoke();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        SdkSession.Enter(World);
        OnUpdateSystemData();
        // Re-enabling must not subscribe twice.
        World.Scenes.SceneLoaded -= HandleSceneLoaded;
        World.Scenes.SceneLoaded += HandleSceneLoaded;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= HandleSceneLoaded;
    }

    private void HandleSceneLoaded(Scene scene, LoadMode mode) => OnUpdateSystemData();
}
