using Engine.Scenes;

namespace Engine.Data;

/// <summary>
/// A scene created for real with its own data checks, in two steps, so that a refusal leaves the
/// world as it was. <see cref="ContentLoader.BeginCheckedCreation"/> makes every object of the scene
/// (and the world's instances of templates its fields refer to) with its fields, and calls the
/// scene's validators on them: nothing is attached, so no component is registered and no callback
/// runs; a refusal removes all of it and drops the load. <see cref="Complete"/> then attaches
/// everything in the order a plain creation would, inside the world's creation batch, and keeps the
/// load. This spares the trial creation in a private world that the scene would otherwise get.
/// </summary>
internal sealed class CheckedCreation : ICheckedCreation
{
    private readonly ContentLoader _loader;
    private readonly LoadSession _session;
    private readonly Action _keep;
    private readonly List<PlanInstantiator> _later = new();
    private readonly List<PlanInstantiator> _made = new();
    private readonly List<(WorldTemplates State, FilePlan Plan)> _templates = new();
    private readonly List<SceneObject> _containers = new();
    private bool _done;

    public CheckedCreation(ContentLoader loader, LoadSession session, Action keep)
    {
        _loader = loader;
        _session = session;
        _keep = keep;
    }

    /// <summary>A run whose attaching waits for <see cref="Complete"/>, in the order they come.</summary>
    public void Later(PlanInstantiator run) => _later.Add(run);

    /// <summary>A run whose objects are removed again on a refusal.</summary>
    public void Made(PlanInstantiator run) => _made.Add(run);

    /// <summary>A world's instance of a template made during the checks (and the object holding it, if made for it), removed again on a refusal.</summary>
    public void MadeTemplate(WorldTemplates state, FilePlan plan, SceneObject? newContainer)
    {
        _templates.Add((state, plan));
        if (newContainer is not null) _containers.Add(newContainer);
    }

    /// <summary>Attaches what was made, in order, and keeps the load (its templates, assets and the prepared scene).</summary>
    public void Complete()
    {
        if (_done) throw new InvalidOperationException("This creation was already completed or dropped.");
        _done = true;
        _session.Commit();
        _keep();
        foreach (PlanInstantiator run in _later) run.Finish();
    }

    /// <summary>Removes everything made, without a callback (nothing of it was attached), and drops the load.</summary>
    public void Drop()
    {
        if (_done) return;
        _done = true;
        for (int i = _templates.Count - 1; i >= 0; i--)
        {
            (WorldTemplates state, FilePlan plan) = _templates[i];
            if (!state.Instances.Remove(plan, out EngineObject[]? slots)) continue;
            if (slots[ObjRef.Of(plan.Root, 0).Slot] is SceneObject root && root.Exists()) root.World.DestroyImmediate(root);
        }
        foreach (PlanInstantiator run in _made)
        {
            foreach (SceneObject root in run.Roots)
            {
                if (root.Exists()) root.World.DestroyImmediate(root);
            }
        }
        _session.Abort();
        foreach (SceneObject container in _containers)
        {
            if (container.Exists() && container.Transform.ChildCount == 0) container.World.DestroyImmediate(container);
        }
    }
}
