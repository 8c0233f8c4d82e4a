using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Data;

/// <summary>
/// The one loader of designer data under a content root: scenes (scenes/NAME.json), object
/// templates, data assets, the build list (build.json) and the project settings (project.json).
/// Every file is read completely and checked before anything of it reaches a world; bad data is
/// refused with a <see cref="DataException"/> naming the file, the JSON path and what was expected.
/// Data assets load once and are shared by every scene; templates are read once. A prepared scene
/// is kept and prepared again without reading while its file's text is unchanged; every creation of
/// it makes fresh objects. One loader per content root. Formats: engine/Data/README.md. Main thread only.
/// </summary>
public sealed class ContentLoader : ISceneSource
{
    private readonly Dictionary<string, KeptScene> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FilePlan> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<World, WorldTemplates> _worlds = new();
    private readonly HashSet<string> _warnedFiles = new(StringComparer.Ordinal);
    private readonly List<DataWarning> _warnings = new();
    private LoadSession? _session;
    private ProjectSettings? _settings;

    /// <param name="contentRoot">The content folder (holding build.json, scenes/, templates/, assets/).</param>
    /// <param name="log">Where the loader reports notes (not refusals: those are thrown).</param>
    /// <param name="types">Resolves class names; <see cref="TypeRegistry.Default"/> when null.</param>
    public ContentLoader(string contentRoot, Log log, TypeRegistry? types = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        Root = Path.GetFullPath(contentRoot);
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Types = types ?? TypeRegistry.Default;
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>Where load warnings and errors go.</summary>
    public Log Log { get; }

    /// <summary>The types that content files may name.</summary>
    public TypeRegistry Types { get; }

    /// <summary>
    /// What this loader has warned about, at most once per file, in order: files that load but use
    /// old field keys. Each is also written to <see cref="Log"/>, whatever the debug switch says.
    /// </summary>
    public IReadOnlyList<DataWarning> Warnings => _warnings;

    /// <summary>
    /// Where template references inside data assets are kept (assets are shared by every scene, so
    /// their templates cannot live in a scene). Set it to the game's world before loading; when it is
    /// unset at the first such reference, a private world is made for them (cloning works across worlds).
    /// </summary>
    public World? TemplateWorld { get; set; }

    /// <summary>content/project.json, or the defaults when there is none.</summary>
    /// <exception cref="DataException">The file is malformed.</exception>
    public ProjectSettings Settings => _settings ??= LoadSettings();

    /// <summary>The scene names of content/build.json ({"scenes": ["boot", "level_01", ...]}); each must have its scene file.</summary>
    /// <exception cref="DataException">The file is missing or malformed, or names a scene that has no file.</exception>
    public IReadOnlyList<string> ReadBuildList()
    {
        const string file = "build.json";
        string text = ReadText(file, file, JsonPathNode.Root, "build list");
        using JsonDocument doc = JsonText.Parse(text, file);
        JsonElement root = doc.RootElement;
        JsonPathNode top = JsonPathNode.Root;
        if (root.ValueKind != JsonValueKind.Object) throw new DataException(file, "$", $"expected {{\"scenes\": [\"boot\", ...]}}, found {JsonText.Describe(root)}");
        JsonElement? scenes = null;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (!p.NameEquals("scenes") || scenes is not null) throw new DataException(file, top.Key(p.Name).ToString(), scenes is null ? $"the build list takes only \"scenes\", not \"{p.Name}\"" : "this key appears twice in one object");
            scenes = p.Value;
        }
        JsonPathNode at = top.Key("scenes");
        if (scenes is not { ValueKind: JsonValueKind.Array } list) throw new DataException(file, scenes is null ? "$" : at.ToString(), "expected \"scenes\": a list of scene names");
        var names = new List<string>();
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            JsonPathNode ei = at.At(i++);
            string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (string.IsNullOrWhiteSpace(name)) throw new DataException(file, ei.ToString(), $"expected a scene name, found {JsonText.Describe(e)}");
            if (names.Contains(name)) throw new DataException(file, ei.ToString(), $"the scene \"{name}\" is listed twice");
            string scenePath = CheckContentPath(SceneFile(name), file, ei);
            if (!File.Exists(FullPath(scenePath)))
            {
                // The inner exception tells a missing file from a broken one, as ReadText's refusals do.
                throw new DataException(file, ei.ToString(), $"the scene \"{name}\" has no file {scenePath}",
                    new FileNotFoundException($"Could not find file '{FullPath(scenePath)}'.", FullPath(scenePath)));
            }
            names.Add(name);
        }
        if (names.Count == 0) throw new DataException(file, at.ToString(), "the build list is empty; it needs at least the boot scene");
        return names;
    }

    /// <summary>
    /// Reads and checks content/scenes/NAME.json with everything it uses; the world is not touched.
    /// The result is kept: while the file's text stays the same, later calls skip reading, resolving
    /// and checking. Templates and assets are read once per loader either way.
    /// </summary>
    /// <exception cref="DataException">The scene, or an asset or template it uses, is refused.</exception>
    public PreparedScene Prepare(string sceneName) => PrepareScene(sceneName, checkOnCreation: false);

    /// <summary>
    /// As <see cref="Prepare"/>, except that the scene file's own checks (its components' validators,
    /// with the templates it places) wait for the scene manager's creation, which runs them on the
    /// real objects before attaching any and before leaving the current scene, and refuses the load
    /// the same way. That spares the scene's trial creation in a private world. Everything else
    /// (reading, assets, templates and their own trial creations) is checked here.
    /// </summary>
    /// <exception cref="DataException">The scene, or an asset or template it uses, is refused.</exception>
    public PreparedScene PrepareToCreate(string sceneName) => PrepareScene(sceneName, checkOnCreation: true);

    private JsonPreparedScene PrepareScene(string sceneName, bool checkOnCreation)
    {
        if (string.IsNullOrWhiteSpace(sceneName)) throw new DataException("scenes", "$", "no scene name was given");
        string file = CheckContentPath(SceneFile(sceneName), SceneFile(sceneName), JsonPathNode.Root);
        // The text is read every time: comparing it is cheap and exact, where a file time may not
        // change between two quick writes.
        string text = ReadText(file, file, JsonPathNode.Root, "scene");
        if (_scenes.TryGetValue(file, out KeptScene? kept))
        {
            if (string.Equals(kept.Text, text, StringComparison.Ordinal)) return new JsonPreparedScene(this, kept.Plan);
            _scenes.Remove(file);
        }
        // A scene prepared inside another load is not kept: that load may still be refused.
        bool outermost = _session is null;
        if (checkOnCreation && outermost) return PrepareOpen(file, text);
        FilePlan plan = InSession(session =>
        {
            using JsonDocument doc = JsonText.Parse(text, file);
            FilePlan p = PlanReader.ReadScene(this, session, file, doc.RootElement);
            p.Complete = true;
            if (p.NeedsValidation) session.AddDryRun(p);
            return p;
        });
        if (outermost) _scenes[file] = new KeptScene(text, plan);
        return new JsonPreparedScene(this, plan);
    }

    // Reads the scene and everything it uses but its own trial creation; the load stays open for
    // the creation's checks when the scene has any.
    private JsonPreparedScene PrepareOpen(string file, string text)
    {
        var session = new LoadSession(this);
        _session = session;
        FilePlan plan;
        try
        {
            using JsonDocument doc = JsonText.Parse(text, file);
            plan = PlanReader.ReadScene(this, session, file, doc.RootElement);
            plan.Complete = true;
            session.Finish();
        }
        catch
        {
            session.Abort();
            throw;
        }
        finally
        {
            _session = null;
        }
        if (plan.NeedsValidation) return new JsonPreparedScene(this, plan, new PendingScene(session, file, text));
        session.Commit();
        _scenes[file] = new KeptScene(text, plan);
        return new JsonPreparedScene(this, plan);
    }

    /// <summary>
    /// The first step of a checked creation of <paramref name="plan"/> in <paramref name="world"/>
    /// (see <see cref="CheckedCreation"/>): objects made and checked, nothing attached; on a refusal
    /// nothing of it is left and the load is dropped.
    /// </summary>
    /// <exception cref="DataException">The scene's checks refused it.</exception>
    internal CheckedCreation BeginCheckedCreation(World world, FilePlan plan, Scene scene, PendingScene pending)
    {
        if (_session is not null || Checking is not null) throw new InvalidOperationException("A checked creation cannot start inside another load.");
        var creation = new CheckedCreation(this, pending.Session, () => _scenes[pending.File] = new KeptScene(pending.Text, plan));
        // The load is open again, so templates it made are tracked as its own.
        _session = pending.Session;
        Checking = creation;
        try
        {
            PlanInstantiator.RunChecked(this, world, plan, scene, creation);
            pending.Session.Finish();
        }
        catch (Exception e)
        {
            creation.Drop();
            if (e is DataException) throw;
            throw new DataException(plan.File, "$", $"could not be created for checking: {e.Message}", e);
        }
        finally
        {
            _session = null;
            Checking = null;
        }
        return creation;
    }

    /// <summary>The checks a pending scene waits for, run on a trial creation in a private world as <see cref="Prepare"/> does; keeps the load.</summary>
    /// <exception cref="DataException">The scene's checks refused it.</exception>
    internal void CheckApart(FilePlan plan, PendingScene pending)
    {
        _session = pending.Session;
        try
        {
            pending.Session.AddDryRun(plan);
            pending.Session.Finish();
            pending.Session.Commit();
        }
        catch
        {
            pending.Session.Abort();
            throw;
        }
        finally
        {
            _session = null;
        }
        _scenes[pending.File] = new KeptScene(pending.Text, plan);
    }

    /// <summary>The checked creation whose first step runs now; real template instances made meanwhile wait for it.</summary>
    internal CheckedCreation? Checking { get; private set; }

    /// <summary>The content path of a scene's file: "scenes/NAME.json".</summary>
    public string? FileOf(string sceneName) => string.IsNullOrWhiteSpace(sceneName) ? null : SceneFile(sceneName);

    /// <summary>The data asset of a content path ("assets/tags/player.json"), loaded once and shared.</summary>
    /// <exception cref="DataException">The file is refused, or holds another type of asset.</exception>
    public T LoadAsset<T>(string path) where T : DataAsset
    {
        DataAsset asset = LoadAsset(path);
        if (asset is T t) return t;
        throw new DataException(asset.SourcePath ?? path, "$.type", $"'{asset.SourcePath}' is a {asset.GetType().Name}, expected a {typeof(T).Name}");
    }

    /// <summary>The data asset of a content path, loaded once and shared.</summary>
    /// <exception cref="DataException">The file is refused.</exception>
    public DataAsset LoadAsset(string path)
    {
        string normal = CheckContentPath(path, path, JsonPathNode.Root);
        if (_assets.TryGetValue(normal, out DataAsset? known)) return known;
        return InSession(session => session.Asset(normal, normal, JsonPathNode.Root));
    }

    /// <summary>
    /// The world's kept instance of a template file: created once per world, inactive under the hidden
    /// persistent "[Templates]" object, for <see cref="World.Clone(SceneObject, Transform?)"/>.
    /// Created anew if it was destroyed.
    /// </summary>
    /// <exception cref="DataException">The template, or something it uses, is refused.</exception>
    public SceneObject LoadTemplate(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        string normal = CheckContentPath(path, path, JsonPathNode.Root);
        FilePlan plan = _templates.GetValueOrDefault(normal) ?? InSession(session => session.Template(normal, normal, JsonPathNode.Root));
        EngineObject[] slots = TemplateSlots(world, plan, dry: false);
        return (SceneObject)slots[ObjRef.Of(plan.Root, 0).Slot];
    }

    /// <summary>One warning per file for the fields it gives by their old keys, naming the keys to use.</summary>
    internal void WarnOldKeys(string file, List<OldKeyUse> uses)
    {
        if (uses.Count == 0 || !_warnedFiles.Add(file)) return;
        var renames = new List<(string Old, string Key, int Count)>();
        foreach (OldKeyUse use in uses)
        {
            int i = renames.FindIndex(r => r.Old == use.OldKey && r.Key == use.Key);
            if (i < 0) renames.Add((use.OldKey, use.Key, 1));
            else renames[i] = (use.OldKey, use.Key, renames[i].Count + 1);
        }
        IEnumerable<string> named = renames.Select(r => $"\"{r.Old}\" is now \"{r.Key}\"" + (r.Count > 1 ? $" ({r.Count} places)" : ""));
        string problem = (uses.Count == 1 ? "an old field key, still loaded: " : $"{uses.Count} old field keys, still loaded: ")
            + string.Join(", ", named) + "; rename them (the migrate-keys tool does it)";
        var warning = new DataWarning(file, uses[0].JsonPath, problem);
        _warnings.Add(warning);
        Log.ContentWarning(warning.ToString());
    }

    internal static string SceneFile(string sceneName) => "scenes/" + sceneName + ".json";

    internal FilePlan? CommittedTemplate(string path) => _templates.GetValueOrDefault(path);

    internal DataAsset? CommittedAsset(string path) => _assets.GetValueOrDefault(path);

    internal void Commit(Dictionary<string, FilePlan> templates, Dictionary<string, DataAsset> assets)
    {
        foreach (var (k, v) in templates) _templates[k] = v;
        foreach (var (k, v) in assets) _assets[k] = v;
    }

    /// <summary>The slots of a world's instance of a template, made on first use.</summary>
    internal EngineObject[] TemplateSlots(World world, FilePlan plan, bool dry)
    {
        WorldTemplates state = _worlds.GetValue(world, static _ => new WorldTemplates());
        int rootSlot = ObjRef.Of(plan.Root, 0).Slot;
        if (state.Instances.TryGetValue(plan, out EngineObject[]? slots) && slots[rootSlot].Exists()) return slots;
        bool newContainer = state.ExistingContainer is null;
        Transform container = state.Container(world);
        world.BeginCreationBatch();
        try
        {
            // Registered before fields are set, so a template that refers to itself gets this instance.
            PlanInstantiator.Run(this, world, plan, null, container, dry, s => state.Instances[plan] = s);
        }
        finally
        {
            world.EndCreationBatch();
        }
        if (_session is not null && _session.IsNew(plan)) _session.Created(state, plan);
        Checking?.MadeTemplate(state, plan, newContainer ? container.SceneObject : null);
        EngineObject[] instance = state.Instances[plan];
        // Templates are made to be cloned: their copy steps are built here, at the load, not at the first spawn.
        if (!dry)
        {
            foreach (EngineObject o in instance)
            {
                if (o is Component c) TypeModel.Of(c.GetType()).PrepareCopy();
            }
        }
        return instance;
    }

    internal World AssetTemplateWorld()
    {
        if (TemplateWorld is null)
        {
            TemplateWorld = new World();
            Log.Info("Template references in data assets are kept in a private world; set ContentLoader.TemplateWorld to keep them in the game's world.");
        }
        return TemplateWorld;
    }

    /// <summary>Normalises a content path ("a/b.json", forward slashes, inside the root) or refuses it.</summary>
    internal static string CheckContentPath(string path, string fromFile, JsonPathNode at)
    {
        string p = path.Replace('\\', '/');
        var parts = new List<string>();
        bool bad = p.Length == 0 || p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':');
        foreach (string part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") bad = true;
            parts.Add(part);
        }
        if (bad || parts.Count == 0)
        {
            throw new DataException(fromFile, at.ToString(), $"the path \"{path}\" must be relative to the content folder, with '/' between names and no '..'");
        }
        return string.Join('/', parts);
    }

    /// <summary>The text of a content file; a missing or unreadable file is refused where it was named.</summary>
    internal string ReadText(string contentPath, string fromFile, JsonPathNode at, string what)
    {
        string full = FullPath(contentPath);
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            string problem = fromFile == contentPath
                ? $"the {what} file does not exist (looked for {full})"
                : $"the {what} '{contentPath}' does not exist (looked for {full})";
            throw new DataException(fromFile, at.ToString(), problem, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataException(contentPath, "$", $"the {what} file cannot be read: {e.Message}", e);
        }
    }

    private string FullPath(string contentPath) => Path.Combine(Root, contentPath);

    private ProjectSettings LoadSettings()
    {
        const string file = "project.json";
        if (!File.Exists(FullPath(file))) return new ProjectSettings();
        string text = ReadText(file, file, JsonPathNode.Root, "project settings");
        using JsonDocument doc = JsonText.Parse(text, file);
        return ProjectSettings.Parse(doc.RootElement, file);
    }

    /// <summary>A scene's plan and the text it was read from.</summary>
    private sealed record KeptScene(string Text, FilePlan Plan);

    private T InSession<T>(Func<LoadSession, T> work)
    {
        // A creation callback that loads more joins the load in progress.
        if (_session is { } active)
        {
            T inner = work(active);
            active.Finish();
            return inner;
        }
        var session = new LoadSession(this);
        _session = session;
        try
        {
            T result = work(session);
            session.Finish();
            session.Commit();
            return result;
        }
        catch
        {
            session.Abort();
            throw;
        }
        finally
        {
            _session = null;
        }
    }
}
