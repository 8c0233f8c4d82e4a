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

    public bool PersistAcrossScenes => persistAcrossScenes;

    /// <summary>Raised when the manager has finished initialising this system.</summary>
    public event OnDoAnything? OnInit;

    public virtual void OnDestroySys() { }

    public virtual void OnInitSys() { }

    public virtual IEnumerator OnInitSysAsync()
    {
        yield return null;
    }

    public virtual void OnPauseSys() { }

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

    public void OnTickInspector() => OnUpdateSystemData();

    public void Fire_OnInit() => OnInit?.Invoke();

    protected override void OnEnable()
    {
        SdkSession.Enter(World);
        OnUpdateSystemData();
        // Re-enabling must not subscribe twice.
        World.Scenes.SceneLoaded -= HandleSceneLoaded;
        World.Scenes.SceneLoaded += HandleSceneLoaded;
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= HandleSceneLoaded;
    }

    private void HandleSceneLoaded(Scene scene, LoadMode mode) => OnUpdateSystemData();
}
