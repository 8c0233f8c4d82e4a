namespace Engine.Rendering;

/// <summary>
/// The renderers of one world (<see cref="World.Rendering"/>): every renderer attached to a scene
/// object, whether drawn or not, until its destruction takes effect. The window draws those that
/// are <see cref="Renderer.IsDrawn"/>; the cameras' visibility pass reads their bounds from here.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    private readonly List<Renderer> _renderers = new();

    internal RenderWorld() { }

    /// <summary>After animation and navigation have placed everything.</summary>
    public override int Order => 400;

    /// <summary>Every attached renderer, enabled or not; order changes as renderers are removed. Do not modify.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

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
    }
}
