using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// One load (a scene, an asset or a template asked for from outside) and everything it pulls in.
/// New templates and assets stay here until the whole load has been checked; a refusal drops them,
/// so nothing half-loaded is ever cached or handed out.
/// </summary>
internal sealed class LoadSession
{
    private readonly ContentLoader _loader;
    private readonly Dictionary<string, FilePlan> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _building = new();
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly List<(DataAsset Asset, FieldAssign[] Fields, string File)> _pending = new();
    private readonly List<FilePlan> _dryRuns = new();
    private readonly List<(WorldTemplates State, FilePlan Plan)> _instances = new();
    private int _after, _filled, _validated, _created, _dried;

    public LoadSession(ContentLoader loader) => _loader = loader;

    /// <summary>Objects being read right now, one inside the other, across the files of this load.</summary>
    public int Nesting { get; set; }

    /// <summary>Work that waits until the files being read now are complete (template references).</summary>
    public List<Action> AfterPlans { get; } = new();

    /// <summary>A template placed by another file: read now, refused when it includes itself.</summary>
    public FilePlan Template(string path, string fromFile, JsonPathNode fromPath)
    {
        FilePlan? known = _loader.CommittedTemplate(path);
        if (known is not null) return known;
        if (_templates.TryGetValue(path, out known)) return known;
        int at = _building.IndexOf(path);
        if (at >= 0)
        {
            string chain = string.Join(" -> ", _building.Skip(at).Append(path));
            throw new DataException(fromFile, fromPath.ToString(), $"the template '{path}' includes itself ({chain})");
        }
        _building.Add(path);
        try
        {
            string text = _loader.ReadText(path, fromFile, fromPath, "template");
            using JsonDocument doc = JsonText.Parse(text, path);
            FilePlan plan = PlanReader.ReadTemplate(_loader, this, path, doc.RootElement);
            plan.Complete = true;
            _templates[path] = plan;
            if (plan.NeedsValidation) _dryRuns.Add(plan);
            return plan;
        }
        finally
        {
            _building.RemoveAt(_building.Count - 1);
        }
    }

    /// <summary>A template already read completely, or null.</summary>
    public FilePlan? CompleteTemplate(string path) =>
        _loader.CommittedTemplate(path) ?? (_templates.TryGetValue(path, out FilePlan? p) ? p : null);

    public bool IsNew(FilePlan plan) => _templates.TryGetValue(plan.File, out FilePlan? p) && ReferenceEquals(p, plan);

    /// <summary>A data asset by content path: made at once (so assets may refer to each other in a cycle), filled at the end.</summary>
    public DataAsset Asset(string path, string fromFile, JsonPathNode fromPath)
    {
        DataAsset? known = _loader.CommittedAsset(path);
        if (known is not null) return known;
        if (_assets.TryGetValue(path, out known)) return known;
        string text = _loader.ReadText(path, fromFile, fromPath, "asset");
        using JsonDocument doc = JsonText.Parse(text, path);
        var scope = new ReadScope(_loader, this, path, null);
        JsonElement root = doc.RootElement;
        JsonPathNode top = JsonPathNode.Root;
        if (root.ValueKind != JsonValueKind.Object) throw scope.Error(top, $"expected an asset {{\"type\": \"ClassName\", \"fields\": {{...}}}}, found {JsonText.Describe(root)}");
        JsonElement? typeName = null, fields = null;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonPathNode k = top.Key(p.Name);
            if (p.NameEquals("type"))
            {
                if (typeName is not null) throw scope.Error(k, "this key appears twice in one object");
                typeName = p.Value;
            }
            else if (p.NameEquals("fields"))
            {
                if (fields is not null) throw scope.Error(k, "this key appears twice in one object");
                fields = p.Value;
            }
            else
            {
                throw scope.Error(k, $"an asset file takes \"type\" and \"fields\", not \"{p.Name}\"");
            }
        }
        if (typeName is not { ValueKind: JsonValueKind.String } tn)
        {
            throw scope.Error(typeName is null ? top : top.Key("type"), typeName is null ? "the asset has no \"type\" (its class name)" : $"expected a data asset class name, found {JsonText.Describe(typeName.Value)}");
        }
        JsonPathNode typeAt = top.Key("type");
        if (!_loader.Types.TryResolve(tn.GetString()!, typeof(DataAsset), out Type? type, out string? error, out _)) throw scope.Error(typeAt, error!);
        if (type!.IsAbstract) throw scope.Error(typeAt, $"'{type.Name}' is abstract; name a concrete data asset class");
        var asset = (DataAsset)ObjectCloner.CreateInstance(type);
        asset.Name = Path.GetFileNameWithoutExtension(path);
        asset.SourcePath = path;
        asset.LoadLog = _loader.Log;
        _assets[path] = asset;
        FieldAssign[] assigns = fields is { } f ? ValueReader.ReadFields(type, f, scope, top.Key("fields")) : Array.Empty<FieldAssign>();
        scope.ReportOldKeys();
        _pending.Add((asset, assigns, path));
        return asset;
    }

    public void AddDryRun(FilePlan plan) => _dryRuns.Add(plan);

    /// <summary>Remembers a template instance made while loading, to remove it if the load is refused.</summary>
    public void Created(WorldTemplates state, FilePlan plan) => _instances.Add((state, plan));

    /// <summary>
    /// Completes the load: deferred template references, then asset fields, asset checks and
    /// creation callbacks, then trial runs of files whose components check their data. Work that
    /// those callbacks start (loading more) is done in the same pass.
    /// </summary>
    public void Finish()
    {
        while (true)
        {
            if (_after < AfterPlans.Count)
            {
                AfterPlans[_after++]();
            }
            else if (_filled < _pending.Count)
            {
                Fill(_pending[_filled++]);
            }
            else if (_validated < _pending.Count)
            {
                var (asset, _, file) = _pending[_validated++];
                string? problem = (asset as IDataValidator)?.ValidateData();
                if (problem is not null) throw new DataException(file, "$", $"{asset.GetType().Name} '{asset.Name}': {problem}");
            }
            else if (_created < _validated)
            {
                var (asset, _, file) = _pending[_created++];
                try
                {
                    asset.OnCreate();
                }
                catch (Exception e) when (e is not DataException)
                {
                    throw new DataException(file, "$", $"the creation callback of {asset.GetType().Name} '{asset.Name}' failed: {e.Message}", e);
                }
            }
            else if (_dried < _dryRuns.Count)
            {
                DryRun(_dryRuns[_dried++]);
            }
            else
            {
                return;
            }
        }
    }

    private void Fill((DataAsset Asset, FieldAssign[] Fields, string File) pending)
    {
        var ctx = new BuildContext(_loader, null, null, dry: false) { Validate = true };
        foreach (FieldAssign f in pending.Fields) f.Member.SetValue(pending.Asset, f.Value.Build(ctx, 0));
    }

    private void DryRun(FilePlan plan)
    {
        // A private world: validators see real objects, and the game's world is not touched.
        var scratch = new World();
        scratch.BeginCreationBatch();
        try
        {
            PlanInstantiator.Run(_loader, scratch, plan, null, null, dry: true);
        }
        catch (Exception e) when (e is not DataException)
        {
            throw new DataException(plan.File, "$", $"could not be created for checking: {e.Message}", e);
        }
    }

    public void Commit() => _loader.Commit(_templates, _assets);

    /// <summary>Drops what this load made: template instances it created in worlds are destroyed.</summary>
    public void Abort()
    {
        foreach (var (state, plan) in _instances)
        {
            if (!state.Instances.Remove(plan, out EngineObject[]? slots)) continue;
            SceneObject root = (SceneObject)slots[ObjRef.Of(plan.Root, 0).Slot];
            if (root.Exists()) root.World.DestroyImmediate(root);
        }
    }
}
