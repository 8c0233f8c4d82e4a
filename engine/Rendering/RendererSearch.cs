using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Finds the renderers of a model: by body-part tag, by scene-object name, and their combined bounds.</summary>
public static class RendererSearch
{
    /// <summary>
    /// Appends the skinned-mesh renderers on <paramref name="root"/> and below whose body-part tag is
    /// <paramref name="tag"/>, depth first. Renderers on inactive objects count only with <paramref name="includeInactive"/>.
    /// </summary>
    public static void FindByBodyPart(Transform root, string tag, List<SkinnedMeshRenderer> results, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(results);
        Walk(root, includeInactive, (tag, results), static (t, state) =>
        {
            IReadOnlyList<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is SkinnedMeshRenderer r && !r.IsDestroyed && r.HasBodyPartTag(state.tag)) state.results.Add(r);
            }
        });
    }

    /// <summary>
    /// Appends the renderers of type <typeparamref name="T"/> on <paramref name="root"/> and below whose
    /// scene-object name contains <paramref name="namePart"/> (ordinal), depth first.
    /// </summary>
    public static void FindByName<T>(Transform root, string namePart, List<T> results, bool includeInactive = false) where T : Renderer
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(namePart);
        ArgumentNullException.ThrowIfNull(results);
        Walk(root, includeInactive, (namePart, results), static (t, state) =>
        {
            if (!t.SceneObject.Name.Contains(state.namePart, StringComparison.Ordinal)) return;
            IReadOnlyList<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T r && !r.IsDestroyed) state.results.Add(r);
            }
        });
    }

    /// <summary>
    /// The world box around every enabled renderer on active objects at <paramref name="root"/> and
    /// below; false (and an empty box at the root's position) when there is none.
    /// </summary>
    public static bool TryGetCombinedBounds(Transform root, out Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(root);
        var state = new BoundsState();
        Walk(root, false, state, static (t, s) =>
        {
            IReadOnlyList<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Renderer r || !r.IsDrawn) continue;
                if (s.Found)
                {
                    s.Bounds.Encapsulate(r.Bounds);
                }
                else
                {
                    s.Bounds = r.Bounds;
                    s.Found = true;
                }
            }
        });
        bounds = state.Found ? state.Bounds : new Bounds(root.Position, System.Numerics.Vector3.Zero);
        return state.Found;
    }

    private sealed class BoundsState
    {
        public Bounds Bounds;
        public bool Found;
    }

    private static void Walk<TState>(Transform t, bool includeInactive, TState state, Action<Transform, TState> visit)
    {
        if (t.IsDestroyed) return;
        if (!includeInactive && !t.SceneObject.ActiveInHierarchy) return;
        visit(t, state);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), includeInactive, state, visit);
    }
}
