namespace Engine.Rendering;

/// <summary>
/// The renderers of one world (<see cref="World.Rendering"/>): every renderer attached to a scene
/// object, whether drawn or not, until its destruction takes effect. The window draws those that
/// are <see cref="Renderer.IsDrawn"/>; the cameras' visibility pass reads their bounds from here.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _watched = new();

    internal RenderWorld() { }

    /// <summary>After animation and navigation have placed everything.</summary>
    public override int Order => 400;

    /// <summary>Every attached renderer, enabled or not; order changes as renderers are removed. Do not modify.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>
    /// The renderers whose visibility the cameras' pass works out each render phase: those on a
    /// scene object with a behaviour that listens for visibility changes, and those whose
    /// <see cref="Renderer.IsVisible"/> was read. Do not modify.
    /// </summary>
    public IReadOnlyList<Renderer> Watched => _watched;

    /// <summary>Replaces <paramref name="results"/> with the renderers the window draws this frame.</summary>
    public void GetDrawnRenderers(List<Renderer> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i].IsDrawn) results.Add(_renderers[i]);
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
        // A new renderer starts unseen, so a listener already on its object hears of it from the next pass.
        if (HasVisibilityListener(renderer.SceneObject)) Watch(renderer, workOut: false);
    }

    /// <summary>
    /// Keeps <paramref name="renderer"/> in the visibility pass from now on. With
    /// <paramref name="workOut"/> its answer is first brought to what the last pass would have
    /// found (the cameras as they were then), so that no change is reported twice or lost.
    /// </summary>
    internal void Watch(Renderer renderer, bool workOut)
    {
        if (renderer.WatchIndex >= 0 || renderer.RegistryIndex < 0 || renderer.IsDestroyed) return;
        if (workOut) renderer.IsVisible = World.CamerasIfCreated?.SeenAtLastPass(renderer) ?? false;
        renderer.WatchIndex = _watched.Count;
        _watched.Add(renderer);
    }

    /// <summary>A behaviour that listens for visibility changes was attached: its object's renderers are watched.</summary>
    internal void ListenerAttached(SceneObject owner)
    {
        List<Component> comps = owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Renderer r) Watch(r, workOut: true);
        }
    }

    private static bool HasVisibilityListener(SceneObject owner)
    {
        List<Component> comps = owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.ListensForVisibility) return true;
        }
        return false;
    }

    internal void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0) return;
        // Swap with the last so removal is constant-time; the list has no meaningful order.
        int last = _renderers.Count - 1;
        Renderer moved = _renderers[last];
        _renderers[index] = moved;
        moved.RegistryIndex = index;
        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;

        index = renderer.WatchIndex;
        if (index < 0) return;
        last = _watched.Count - 1;
        moved = _watched[last];
        _watched[index] = moved;
        moved.WatchIndex = index;
        _watched.RemoveAt(last);
        renderer.WatchIndex = -1;
    }
}
