namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// Appends every component assignable to <typeparamref name="T"/> (interfaces allowed) on objects
    /// that are active in the hierarchy (or on every object when <paramref name="includeInactive"/>),
    /// in creation order of the objects, then component order.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            List<Component> comps = o.ComponentList;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is T t && !comps[c].IsDestroyed) results.Add(t);
            }
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/> (a class, base class or interface) on objects active in the
    /// hierarchy, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The first match in the order of <see cref="FindAll{T}(List{T}, bool)"/>, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            T? found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active scene object with this name, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>Active scene objects with this engine tag.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o);
        }
        return list;
    }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    /// <remarks>
    /// Asked several times a frame: it looks through the cameras, not the objects. Objects are kept
    /// in creation order, so the first object is the one with the lowest sequence number.
    /// </remarks>
    public Rendering.Camera? MainCamera
    {
        get
        {
            if (_cameras is null) return null;
            IReadOnlyList<Rendering.Camera> all = _cameras.All;
            Rendering.Camera? best = null;
            for (int i = 0; i < all.Count; i++)
            {
                Rendering.Camera cam = all[i];
                if (!cam.Enabled || cam.IsDestroyed) continue;
                SceneObject o = cam.SceneObject;
                if (o.IsDestroyed || !o.ActiveInHierarchy || !o.CompareTag("MainCamera")) continue;
                if (best is null || o.Sequence < best.SceneObject.Sequence) best = cam;
                else if (ReferenceEquals(o, best.SceneObject) && o.ComponentList.IndexOf(cam) < o.ComponentList.IndexOf(best)) best = cam;
            }
            return best;
        }
    }
}
