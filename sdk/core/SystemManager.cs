using System.Collections;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Scenes;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>
/// The SDK's boot object. The first one created registers itself, persists, and initialises every
/// <see cref="FSystem"/> of the loaded scenes one after another through its scheduler; after every
/// later scene load it does so again. A second manager destroys the registered one's scene object.
/// </summary>
public class SystemManager : Behaviour
{
    private const string DuplicateWarning = "You have multiple 'SystemManager' in the scene! While we permit this, this is not a good practice. You should have a scene called 'start' or 'boot' where you can have the system manager";

    /// <summary>When set, each system's asynchronous init must end before the next system is processed.</summary>
    public bool asyncInitOneByOne;

    /// <summary>The known systems in the order they were found.</summary>
    [RuntimeOnly, CanNotEdit]
    public List<FSystem?>? AllSystems;

    private FSerialTaskScheduler? initTask;
    private bool gameBoot;

    private static SystemManager? man;
    private static bool isBusyIniting;
    private static float prevTimeScale = 1f;

    /// <summary>The registered manager, or null.</summary>
    public static SystemManager? Man => man;

    /// <summary>True while a processing pass runs.</summary>
    public static bool IsBusyIniting => isBusyIniting;

    /// <summary>The manager's scheduler (null on an unregistered duplicate).</summary>
    public FSerialTaskScheduler? InitTask => initTask;

    /// <summary>True from registration until the first processing pass ends; scene loads are ignored meanwhile.</summary>
    public bool GameBoot => gameBoot;

    internal static void ResetStatics()
    {
        man = null;
        isBusyIniting = false;
        prevTimeScale = 1f;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        if (man.Exists())
        {
            World.Destroy(man.SceneObject);
            World.Log.Warning(DuplicateWarning);
            return;
        }
        gameBoot = true;
        man = this;
        isBusyIniting = true;
        initTask = new FSerialTaskScheduler(this);
        World.Scenes.SceneLoaded += OnSceneLoaded;
        LoadReferencesAndBake();
        initTask.ScheduleTask(TryProcessSystemsCOR(), null, "", 0);
        initTask.PushForExecution();
        World.Persist(SceneObject);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (AllSystems is not null)
        {
            for (int i = AllSystems.Count - 1; i >= 0; i--)
            {
                FSystem? system = AllSystems[i];
                if (!system.Exists()) continue;
                system.OnDestroySys();
                AllSystems[i] = null;
            }
        }
        // Only the registered manager unregisters: a refused duplicate never held the slot.
        if (ReferenceEquals(man, this)) man = null;
        World.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>After a scene load (not during boot): lists the new systems and runs another processing pass.</summary>
    public void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (gameBoot) return;
        LoadReferencesAndBake();
        // A pass that failed leaves the scheduler stopped on it. Every pass re-lists every system,
        // so the new level still gets its own pass.
        if (initTask!.IsFaulted) initTask.AbortAll();
        initTask.ScheduleTask(TryProcessSystemsCOR(), null, "", 0);
        initTask.PushForExecution();
    }

    /// <summary>Appends the loaded scenes' systems not yet listed, drops destroyed ones and duplicates.</summary>
    public void LoadReferencesAndBake()
    {
        AllSystems ??= new List<FSystem?>();
        List<FSystem> found = World.FindAll<FSystem>();
        for (int i = 0; i < found.Count; i++)
        {
            if (!AllSystems.Contains(found[i])) AllSystems.Add(found[i]);
        }
        AllSystems.RemoveAll(static s => !s.Exists());
        AllSystems = ListExt.RemoveDuplicates(AllSystems);
    }

    /// <summary>Authoring refresh: relists the systems.</summary>
    public void OnTickInspector() => LoadReferencesAndBake();

    /// <summary>One processing pass over every listed system, in list order.</summary>
    public IEnumerator TryProcessSystemsCOR()
    {
        isBusyIniting = true;
        // Until every system's init has started (and, one by one, the one before has finished), the
        // pass is part of the load that scheduled it.
        Engine.Routines.Routine? stage = World.Routines.Current;
        if (stage is not null) stage.IsLoadStage = true;
        LoadReferencesAndBake();
        if (AllSystems!.Count == 0)
        {
            yield return null;
        }
        else
        {
            for (int i = 0; i < AllSystems.Count; i++)
            {
                FSystem? system = AllSystems[i];
                if (!system.Exists()) continue;
                if (SceneQuery.CountActive(World, system.GetType()) > 1)
                {
                    throw new InvalidOperationException("There must not be multiple '" + system.GetType().Name + "' in a single scene! Systems can only have one instance per scene!");
                }
                system.OnSetPrivateSingleton();
                system.OnInitSys();
                if (system.persistAcrossScenes) World.Persist(system.SceneObject);
                Engine.Routines.Routine init = StartRoutine(system.OnInitSysAsync());
                if (asyncInitOneByOne)
                {
                    if (!init.IsDone) yield return init;
                }
                system.Fire_OnInit();
            }
            if (stage is not null) stage.IsLoadStage = false;
            yield return null;
        }
        isBusyIniting = false;
        gameBoot = false;
    }

    /// <summary>The registered system whose run-time type is exactly <typeparamref name="T"/>, or null.</summary>
    public static T? GetSystem<T>() where T : FSystem
    {
        if (!man.Exists() || man.AllSystems is not { Count: > 0 } systems) return null;
        for (int i = 0; i < systems.Count; i++)
        {
            FSystem? system = systems[i];
            if (system is null) throw new InvalidOperationException("No System can be null since we always resolve reference automatically! BUG!");
            if (system.GetType() == typeof(T) && system.Exists()) return (T)system;
        }
        return null;
    }

    /// <summary>
    /// Makes sure <paramref name="world"/> has a manager and a system of type <typeparamref name="T"/>,
    /// creating what is missing; created scene objects are appended to <paramref name="createdList"/>.
    /// </summary>
    public static void LoadSystemReferenceIfReq<T>(World world, ref List<SceneObject>? createdList) where T : FSystem
    {
        SdkSession.Enter(world);
        man = world.FindFirst<SystemManager>();
        if (man is null)
        {
            SceneObject obj = world.CreateObject("SystemManager");
            (createdList ??= new List<SceneObject>()).Add(obj);
            SystemManager created = obj.AddComponent<SystemManager>();
            man ??= created;
        }
        if (world.FindFirst<T>() is not null) return;
        SceneObject holder = world.CreateObject(typeof(T).FullName!);
        (createdList ??= new List<SceneObject>()).Add(holder);
        holder.AddComponent<T>();
        man.LoadReferencesAndBake();
    }

    /// <summary>Sets the engine time scale to 0 and pauses every system.</summary>
    public static void Pause()
    {
        if (!man.Exists()) throw new InvalidOperationException("You want to pause the systems but System Manager does not exist yet!");
        prevTimeScale = man.World.Time.TimeScale;
        man.World.Time.TimeScale = 0f;
        ForEachSystem(static s => s.OnPauseSys());
    }

    /// <summary>Restores the time scale saved by the last <see cref="Pause"/> (1 when that was 0) and resumes every system.</summary>
    public static void Resume()
    {
        if (!man.Exists()) throw new InvalidOperationException("You want to resume the systems but System Manager does not exist yet!");
        man.World.Time.TimeScale = Maths.Approximately(prevTimeScale, 0f) ? 1f : prevTimeScale;
        ForEachSystem(static s => s.OnResumeSys());
    }

    private static void ForEachSystem(Action<FSystem> call)
    {
        List<FSystem?>? systems = man!.AllSystems;
        if (systems is null) return;
        for (int i = 0; i < systems.Count; i++)
        {
            FSystem? system = systems[i];
            if (system.Exists()) call(system);
        }
    }
}
