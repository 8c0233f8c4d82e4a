namespace Engine.Scenes;

/// <summary>
/// The build list and scene loading. A load requested during a frame takes effect at that frame's
/// end; one requested while a load is being applied waits for the end of the next frame, so one whole
/// frame runs in between. When several loads are requested in one frame, the last one wins.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<string> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private (int BuildIndex, string Name, LoadMode Mode)? _pending;
    private bool _applying;
    private int _handles;

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene("Persistent", -1, ++_handles);
        ActiveScene = new Scene("Untitled", -1, ++_handles);
        _loaded.Add(ActiveScene);
    }

    /// <summary>Where scenes are read from; set by the host before booting.</summary>
    public ISceneSource? Source { get; set; }

    /// <summary>Names of the scenes in build order; index 0 is the boot scene.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCountInBuild => _buildList.Count;

    /// <summary>Scenes loaded now (not counting the persistent one).</summary>
    public int LoadedSceneCount => _loaded.Count;

    /// <summary>The scene new objects go to: the last one loaded.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects marked to persist across single loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>True while a load is being applied (its callbacks and notification run).</summary>
    public bool IsApplyingLoad => _applying;

    /// <summary>True when a load waits for the end of a frame.</summary>
    public bool HasPendingLoad => _pending is not null;

    /// <summary>After every load: the new scene and how it was loaded.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>
    /// After a requested load was refused (the source could not prepare the scene), once the error
    /// is logged; the current scene stays. A game listens to show why and offer a way on.
    /// </summary>
    public event Action<SceneLoadRefusal>? LoadRefused;

    /// <summary>Handlers of <see cref="SceneLoaded"/> now (a diagnostic: persistent listeners must not pile up over loads).</summary>
    public int SceneLoadedListenerCount => SceneLoaded?.GetInvocationList().Length ?? 0;

    /// <summary>Sets the scenes by build index; index 0 is the boot scene.</summary>
    public void SetBuildList(IEnumerable<string> names)
    {
        _buildList.Clear();
        foreach (string n in names)
        {
            if (string.IsNullOrWhiteSpace(n)) throw new ArgumentException("A build list entry has no scene name.");
            _buildList.Add(n);
        }
    }

    /// <summary>The scene name at a build index.</summary>
    public string GetSceneNameByBuildIndex(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Build index {buildIndex} is outside the build list (0 to {_buildList.Count - 1}).");
        }
        return _buildList[buildIndex];
    }

    /// <summary>The build index of <paramref name="sceneName"/>, or -1.</summary>
    public int GetBuildIndex(string sceneName) => _buildList.IndexOf(sceneName);

    /// <summary>Requests a load by build index; it takes effect at the end of this frame.</summary>
    public void LoadScene(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        string name = GetSceneNameByBuildIndex(buildIndex);
        _pending = (buildIndex, name, mode);
    }

    /// <summary>Requests a load by name (a build-list scene or any scene the source knows).</summary>
    public void LoadScene(string sceneName, LoadMode mode = LoadMode.Single) => _pending = (_buildList.IndexOf(sceneName), sceneName, mode);

    internal void LoadNow(int buildIndex)
    {
        string name = GetSceneNameByBuildIndex(buildIndex);
        if (!Apply(buildIndex, name, LoadMode.Single))
        {
            throw new SceneLoadException($"The first scene '{name}' could not be loaded; see the log.");
        }
    }

    /// <summary>Applies the load requested during this frame; false when there was none.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pending is not { } p || _applying) return false;
        _pending = null;
        Apply(p.BuildIndex, p.Name, p.Mode);
        return true;
    }

    private bool Apply(int buildIndex, string name, LoadMode mode)
    {
        if (Source is null) throw new InvalidOperationException("No scene source is set.");
        PreparedScene prepared;
        Scene? made = null;
        ICheckedCreation? checkedCreation = null;
        try
        {
            prepared = Source.PrepareToCreate(name);
            // The scene's own checks run on its real objects, made now but attached only below:
            // a refusal still leaves the current scene as it was.
            if (prepared.ChecksOnCreation)
            {
                made = new Scene(name, buildIndex, _handles + 1);
                checkedCreation = prepared.BeginCheckedCreation(_world, made);
            }
        }
        catch (Exception e)
        {
            Refuse(name, buildIndex, mode, e);
            return false;
        }

        _applying = true;
        try
        {
            if (mode == LoadMode.Single)
            {
                _world.UnloadNonPersistent(keep: made);
                foreach (Scene s in _loaded) s.IsLoaded = false;
                _loaded.Clear();
            }
            _world.NoteInstantiation();
            Scene scene = made ?? new Scene(name, buildIndex, _handles + 1);
            _handles++;
            _loaded.Add(scene);
            if (mode == LoadMode.Single) ActiveScene = scene;
            _world.BeginCreationBatch();
            try
            {
                if (checkedCreation is not null) checkedCreation.Complete();
                else prepared.Instantiate(_world, scene);
            }
            catch (Exception e)
            {
                _world.ReportException(e, $"Creating scene '{name}'");
            }
            finally
            {
                _world.EndCreationBatch();
            }
            Action<Scene, LoadMode>? handlers = SceneLoaded;
            if (handlers is not null)
            {
                foreach (Action<Scene, LoadMode> h in handlers.GetInvocationList().Cast<Action<Scene, LoadMode>>())
                {
                    try { h(scene, mode); }
                    catch (Exception e) { _world.ReportException(e, $"Scene-loaded handler for '{name}'"); }
                }
            }
        }
        finally
        {
            _applying = false;
        }
        return true;
    }

    private void Refuse(string name, int buildIndex, LoadMode mode, Exception e)
    {
        string? file = null;
        try { file = Source?.FileOf(name); }
        catch (Exception) { /* a source that cannot say still refused the scene; the message names it */ }
        // The scene's own file leads, unless the source's message begins with it anyway.
        string problem = e.Message;
        string where = file is null || problem.StartsWith(file, StringComparison.Ordinal) ? $"Scene '{name}'" : $"Scene '{name}' ({file})";
        _world.Log.Error($"{where} was not loaded, the current scene stays: {problem}");
        Action<SceneLoadRefusal>? handlers = LoadRefused;
        if (handlers is null) return;
        var refusal = new SceneLoadRefusal(name, buildIndex, mode, file, problem);
        foreach (Action<SceneLoadRefusal> h in handlers.GetInvocationList().Cast<Action<SceneLoadRefusal>>())
        {
            try { h(refusal); }
            catch (Exception handlerError) { _world.ReportException(handlerError, $"Load-refused handler for '{name}'"); }
        }
    }
}
