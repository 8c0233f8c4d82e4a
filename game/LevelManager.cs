using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Data;
using Engine.Routines;
using Engine.Scenes;
using Engine.Storage;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

/// <summary>
/// Level progression: which build-list scene is the current level, which comes next, what follows
/// the last one, the shown level numbers and their persistence. Lives in the boot scene, persists,
/// and is reached through its static members. Also paces frames for the whole run.
/// <para>Two numbers name a level: the shown number (1, 2, 3, … without end) and the real number
/// (build index + 1 of its scene).</para>
/// </summary>
public class LevelManager : Behaviour
{
    public const string CurLevelNumKey = "curLevelNum";
    public const string CurRealLevelNumKey = "curRealLevelNum";
    public const string NextLevelNumKey = "nextLevelNum";
    public const string NextRealLevelNumKey = "nextRealLevelNum";

    public const string NotInitializedMessage = "Can not use level manager features because it has not been initialized!";

    private const string BootSceneName = "boot";
    private const int PacedFrameRate = 60;

    private static readonly ConditionalWeakTable<World, StrongBox<int>> DevelopmentStarts = new();

    /// <summary>Real level number to go to after the last scene of the build list.</summary>
    public int levelStartNumAfterAllDone = 2;

    /// <summary>After the last scene, pick the next level at random instead.</summary>
    public bool loadRandomlyAfterDone;

    /// <summary>Frame rate the pacing routine holds; read every frame, must be positive.</summary>
    public float fps = 60f;

    private static LevelManager? instance;

    [RuntimeOnly, CanNotEdit] public bool hasBootScene;
    [RuntimeOnly] public string? firstSceneName;
    [RuntimeOnly, CanNotEdit] public int curLevelNum = -1;
    [RuntimeOnly, CanNotEdit] public int nextLevelNum = -1;
    [RuntimeOnly, CanNotEdit] public int curRealLevelNum = -1;
    [RuntimeOnly, CanNotEdit] public int nextRealLevelNum = -1;

    /// <summary>
    /// Real-clock time (seconds since launch) at which the current frame may end. Kept in double:
    /// a float loses the 1/60 s step after a few hours of play.
    /// </summary>
    [RuntimeOnly] public double currentFrameTime;

    private readonly List<int> _overflowCandidates = new();
    private bool _warnedNoStore;
    private bool _warnedBadFps;
    private SceneManager? _listeningTo;

    static LevelManager()
    {
        SdkSession.Resetting += ResetStatics;
    }

    /// <summary>Fired when a level starts, with its shown number.</summary>
    public event OnDoAnything<int>? OnStartLevel;

    /// <summary>Fired when the current level is restarted, with its shown number.</summary>
    public event OnDoAnything<int>? OnReloadLevel;

    /// <summary>Fired when the player moves on from a won level, with its shown number.</summary>
    public event OnDoAnything<int>? OnCompleteLevel;

    /// <summary>Handlers of the three level events together (a diagnostic: the manager outlives every level).</summary>
    public int EventListenerCount => (OnStartLevel?.GetInvocationList().Length ?? 0) + (OnReloadLevel?.GetInvocationList().Length ?? 0) + (OnCompleteLevel?.GetInvocationList().Length ?? 0);

    /// <summary>The live level manager, or null.</summary>
    public static LevelManager? Instance => instance.Exists() ? instance : null;

    public static bool HasBootScene => Checked().hasBootScene;

    public static int CurLevelNum => Checked().curLevelNum;

    public static int NextLevelNum => Checked().nextLevelNum;

    public static int CurRealLevelNum => Checked().curRealLevelNum;

    public static int NextRealLevelNum => Checked().nextRealLevelNum;

    /// <summary>
    /// Development override (the host's <c>--level K</c>): the level manager created in
    /// <paramref name="world"/> starts at <paramref name="buildIndex"/> in place of the saved level,
    /// and the stored keys follow from there. Taken once.
    /// </summary>
    public static void RequestDevelopmentStart(World world, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        DevelopmentStarts.AddOrUpdate(world, new StrongBox<int>(buildIndex));
    }

    /// <summary>Takes the pending development start of <paramref name="world"/>; false when there is none.</summary>
    public static bool TakeDevelopmentStart(World world, out int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (DevelopmentStarts.TryGetValue(world, out StrongBox<int>? box))
        {
            DevelopmentStarts.Remove(world);
            buildIndex = box.Value;
            return true;
        }
        buildIndex = 0;
        return false;
    }

    /// <summary>Throws when no level manager is live.</summary>
    /// <exception cref="InvalidOperationException">No level manager has been created.</exception>
    public static void CheckInstance()
    {
        if (!instance.Exists()) throw new InvalidOperationException(NotInitializedMessage);
    }

    /// <summary>Moves on to the next level: complete and start events, keys stored, next scene loaded.</summary>
    public static void LoadNextLevel() => Checked().MoveOn(completed: true);

    /// <summary>
    /// Moves on to the next level as <see cref="LoadNextLevel"/> does (start event, the same keys
    /// stored, the next scene loaded) but without the complete event, so nothing reports the level
    /// left as won: for a level that was lost for good or could not be loaded. The game's own
    /// addition; the buttons of the game UI do not use it.
    /// </summary>
    public static void SkipToNextLevel() => Checked().MoveOn(completed: false);

    /// <summary>Restarts the active scene; no number changes and nothing is stored.</summary>
    public static void ReloadThisLevel()
    {
        LevelManager man = Checked();
        man.OnReloadLevel?.Invoke(man.curLevelNum);
        Scene active = man.World.Scenes.ActiveScene;
        if (active.BuildIndex >= 0) man.World.Scenes.LoadScene(active.BuildIndex);
        else man.World.Scenes.LoadScene(active.Name);
    }

    /// <summary>
    /// Goes back to the tap-to-play state of the level being played by loading its scene again, like
    /// <see cref="ReloadThisLevel"/> but without its event: nothing is reported and no number or key
    /// changes, as if the run had not begun. The game's own addition (the pause panel's home).
    /// </summary>
    public static void ReturnToLevelStart()
    {
        LevelManager man = Checked();
        Scene active = man.World.Scenes.ActiveScene;
        if (active.BuildIndex >= 0) man.World.Scenes.LoadScene(active.BuildIndex);
        else man.World.Scenes.LoadScene(active.Name);
    }

    /// <summary>
    /// Forgets the progress: the four level keys leave the preference store, the numbers in memory go
    /// back to those of a first launch (so a later win stores level 1's successors, not the old
    /// ones), the start of the first level is announced as at a first launch, and its scene loads.
    /// The game's own addition (the settings' reset progress).
    /// </summary>
    public static void ResetProgress()
    {
        LevelManager man = Checked();
        PreferenceStore? store = man.Store();
        store?.DeleteKey(CurLevelNumKey);
        store?.DeleteKey(CurRealLevelNumKey);
        store?.DeleteKey(NextLevelNumKey);
        store?.DeleteKey(NextRealLevelNumKey);
        int first = man.FirstLevelIndex;
        man.curLevelNum = 1;
        man.nextLevelNum = 2;
        man.curRealLevelNum = first + 1;
        man.nextRealLevelNum = first + 2;
        man.CheckLevelOverFlow(0);
        man.OnStartLevel?.Invoke(man.curLevelNum);
        man.LoadLevelScene(first);
    }

    internal static void ResetStatics() => instance = null;

    private void MoveOn(bool completed)
    {
        if (completed) OnCompleteLevel?.Invoke(curLevelNum);

        int target = nextRealLevelNum;
        Scene leaving = World.Scenes.ActiveScene;
        curRealLevelNum = target;
        curLevelNum = FollowingShownNumber(curLevelNum);
        OnStartLevel?.Invoke(curLevelNum);

        nextLevelNum = FollowingShownNumber(curLevelNum);
        nextRealLevelNum = curRealLevelNum + 1;
        CheckLevelOverFlow(leaving.BuildIndex);
        StoreAllKeys();
        World.Scenes.LoadScene(target - 1);
    }

    /// <summary>
    /// The shown number after <paramref name="shown"/>. It stops at the top of its 32-bit key
    /// rather than wrapping to a negative number that the HUD and analytics would then show.
    /// </summary>
    private static int FollowingShownNumber(int shown) => shown == int.MaxValue ? int.MaxValue : shown + 1;

    private static LevelManager Checked()
    {
        CheckInstance();
        return instance!;
    }

    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        if (instance.Exists())
        {
            World.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        World.Persist(SceneObject);
        _listeningTo = World.Scenes;
        _listeningTo.LoadRefused += OnLoadRefused;
        InitSys();
        AdjustFPS();
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is not null) _listeningTo.LoadRefused -= OnLoadRefused;
        _listeningTo = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // A level that cannot be loaded leaves the scene it was asked from; the player is told why and
    // offered the next level instead of a dead screen.
    private void OnLoadRefused(SceneLoadRefusal refusal) => LevelLoadFailedUI.Show(World, curLevelNum, refusal);

    /// <summary>Reads the saved numbers, loads the saved level from the boot scene, fires the start event.</summary>
    public void InitSys()
    {
        SceneManager scenes = World.Scenes;
        firstSceneName = scenes.SceneCountInBuild > 0 ? scenes.GetSceneNameByBuildIndex(0) : null;
        hasBootScene = firstSceneName == BootSceneName;

        curLevelNum = ReadShownNumber(CurLevelNumKey, 1, 1);
        curRealLevelNum = ReadKey(CurRealLevelNumKey, hasBootScene ? 2 : 1);
        nextLevelNum = ReadShownNumber(NextLevelNumKey, 2, FollowingShownNumber(curLevelNum));
        nextRealLevelNum = ReadKey(NextRealLevelNumKey, hasBootScene ? 3 : 2);

        Scene active = scenes.ActiveScene;
        bool developmentStart = TakeDevelopmentStart(World, out int requested) && StartAtDevelopmentLevel(requested, active);
        if (!developmentStart)
        {
            if (active.Name != BootSceneName) StartedInLevelScene(active);
            else ResumeSavedLevel(active);
        }

        OnStartLevel?.Invoke(curLevelNum);
    }

    /// <summary>Turns vertical sync off, caps the frame rate, starts frame pacing and silences the debug log.</summary>
    public void AdjustFPS()
    {
        World.Time.VSyncCount = 0;
        World.Time.TargetFrameRate = PacedFrameRate;
        currentFrameTime = World.Time.RealTimeSinceStartup;
        StartRoutine(WaitForNextFrame());
        World.Log.DebugOutputEnabled = false;
    }

    /// <summary>
    /// Frame pacing for the manager's whole life: at every frame end, sleep until 10 ms before the
    /// frame's deadline, then spin on the real-time clock until it is reached.
    /// </summary>
    public IEnumerator WaitForNextFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!(fps > 0) || float.IsInfinity(fps))
            {
                if (!_warnedBadFps)
                {
                    _warnedBadFps = true;
                    World.Log.Error($"Level manager '{SceneObject.Name}': fps must be positive and finite, not {fps}; frames are not paced.");
                }
                continue;
            }
            currentFrameTime += 1.0 / fps;
            double now = World.Time.RealTimeSinceStartup;
            double ahead = currentFrameTime - now - 0.01;
            if (ahead > 0)
            {
                long milliseconds = (long)(ahead * 1000);
                World.SleepMainThread(milliseconds / 1000.0);
            }
            if (now < currentFrameTime)
            {
                while (World.Time.RealTimeSinceStartup < currentFrameTime)
                {
                }
            }
        }
    }

    /// <summary>
    /// Decides what follows the last scene: when <see cref="nextRealLevelNum"/> is past the build
    /// list, it becomes <see cref="levelStartNumAfterAllDone"/> or a random level other than
    /// <paramref name="currentLevelIndex"/>. Stores nothing.
    /// </summary>
    public void CheckLevelOverFlow(int currentLevelIndex)
    {
        int count = World.Scenes.SceneCountInBuild;
        if (nextRealLevelNum <= count) return;

        _overflowCandidates.Clear();
        for (int index = 1; index < count; index++)
        {
            if (index != currentLevelIndex) _overflowCandidates.Add(index);
        }
        int k = World.Random.Range(0, _overflowCandidates.Count);
        int candidate = _overflowCandidates.Count > 0 ? _overflowCandidates[k] + 1 : 2;
        int chosen = loadRandomlyAfterDone ? candidate : levelStartNumAfterAllDone;
        if (!NamesLevelScene(chosen - 1))
        {
            World.Log.Error($"Level manager '{SceneObject.Name}': the level after the last one, real number {chosen}, names no level scene of the build list ({count} scenes); going to the first level instead. Check levelStartNumAfterAllDone.");
            chosen = FirstLevelIndex + 1;
        }
        nextRealLevelNum = chosen;
    }

    private int FirstLevelIndex => hasBootScene ? 1 : 0;

    private bool NamesLevelScene(int buildIndex) => buildIndex >= FirstLevelIndex && buildIndex < World.Scenes.SceneCountInBuild;

    // The game was started directly in a level scene (a development run).
    private void StartedInLevelScene(Scene active)
    {
        int b = active.BuildIndex;
        curLevelNum = b + 1 + (hasBootScene ? 1 : 0);
        nextLevelNum = curLevelNum + 1;
        curRealLevelNum = b + 1;
        nextRealLevelNum = b + 2;
        CheckLevelOverFlow(b);
        StoreAllKeys();
    }

    private void ResumeSavedLevel(Scene boot)
    {
        SceneManager scenes = World.Scenes;
        int i = Math.Max(curRealLevelNum - 1, FirstLevelIndex);
        bool corrected = false;
        if (i >= scenes.SceneCountInBuild && scenes.SceneCountInBuild > FirstLevelIndex)
        {
            // A damaged or outdated file (the build list shrank) must not name a missing scene.
            World.Log.Warning($"The saved level number {CurRealLevelNumKey}={curRealLevelNum} names no scene of the build list ({scenes.SceneCountInBuild} scenes); starting from the first level, build index {FirstLevelIndex}.");
            i = FirstLevelIndex;
            corrected = true;
        }
        curRealLevelNum = i + 1;
        nextRealLevelNum = i + 2;
        CheckLevelOverFlow(boot.BuildIndex);
        WriteKey(CurRealLevelNumKey, curRealLevelNum);
        if (corrected) WriteKey(NextRealLevelNumKey, nextRealLevelNum);
        LoadLevelScene(i);
    }

    private bool StartAtDevelopmentLevel(int buildIndex, Scene active)
    {
        SceneManager scenes = World.Scenes;
        if (!NamesLevelScene(buildIndex))
        {
            World.Log.Warning($"Development start at build index {buildIndex} ignored: the level scenes are build indices {FirstLevelIndex} to {scenes.SceneCountInBuild - 1}.");
            return false;
        }
        World.Log.Warning($"Development start: level scene '{scenes.GetSceneNameByBuildIndex(buildIndex)}' (build index {buildIndex}) in place of the saved level (real number {curRealLevelNum}); the shown number stays {curLevelNum}.");
        curRealLevelNum = buildIndex + 1;
        nextRealLevelNum = buildIndex + 2;
        nextLevelNum = FollowingShownNumber(curLevelNum);
        CheckLevelOverFlow(active.BuildIndex);
        StoreAllKeys();
        if (active.BuildIndex != buildIndex) LoadLevelScene(buildIndex);
        return true;
    }

    private void LoadLevelScene(int buildIndex)
    {
        if (buildIndex >= World.Scenes.SceneCountInBuild)
        {
            World.Log.Error($"Level manager '{SceneObject.Name}': the build list has no level scene after the boot scene; nothing to load.");
            return;
        }
        World.Scenes.LoadScene(buildIndex);
    }

    private void StoreAllKeys()
    {
        WriteKey(CurLevelNumKey, curLevelNum);
        WriteKey(CurRealLevelNumKey, curRealLevelNum);
        WriteKey(NextLevelNumKey, nextLevelNum);
        WriteKey(NextRealLevelNumKey, nextRealLevelNum);
    }

    private int ReadKey(string key, int defaultValue)
    {
        PreferenceStore? store = Store();
        return store is null ? defaultValue : store.GetInt(key, defaultValue);
    }

    /// <summary>
    /// Reads a shown number. Shown numbers count from 1; a saved one below that (a damaged file, or
    /// one wrapped past the top of the key by an older build) is replaced by <paramref name="replacement"/>
    /// with a warning. The file keeps its value until the keys are next stored.
    /// </summary>
    private int ReadShownNumber(string key, int defaultValue, int replacement)
    {
        int value = ReadKey(key, defaultValue);
        if (value >= 1) return value;
        World.Log.Warning($"The saved level number {key}={value} is below 1, where shown level numbers start; using {replacement}.");
        return replacement;
    }

    private void WriteKey(string key, int value) => Store()?.SetInt(key, value);

    private PreferenceStore? Store()
    {
        PreferenceStore? store = World.Preferences;
        if (store is null && !_warnedNoStore)
        {
            _warnedNoStore = true;
            World.Log.Warning($"Level manager '{SceneObject.Name}': no preference store is attached to the world; level progress is not saved.");
        }
        return store;
    }
}
