using System.Numerics;
using Engine.Data;

namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// Clones a scene object with its components and children. References between the cloned objects
    /// and components are remapped to the clones; everything else is shared. The clone keeps the
    /// original's local placement under <paramref name="parent"/> (world placement when parent is null),
    /// and its callbacks run as for a scene load.
    /// </summary>
    public SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        if (!original.Exists()) throw new ArgumentException("Cannot clone a destroyed scene object.", nameof(original));
        // The map and the pair list are the clone's scratch space, kept for the next clone; a
        // constructor that clones (the only way in while one is in use) gets its own.
        bool own = _cloneScratchInUse;
        Dictionary<object, object> map = own ? new Dictionary<object, object>(ReferenceEqualityComparer.Instance) : _cloneMap;
        List<(Component Source, Component Copy)> pairs = own ? new List<(Component Source, Component Copy)>() : _clonePairs;
        _cloneScratchInUse = true;
        BeginCreationBatch();
        SceneObject copy;
        try
        {
            copy = CloneTree(original, parent, map, pairs);
            if (parent is null)
            {
                copy.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
            // Active flags and fields are set before attaching, so components see both when they
            // register. Copying adds lists and records to the map, so walk the pairs, not the map.
            foreach (var (src, dst) in map)
            {
                if (src is SceneObject so) ((SceneObject)dst).SetActiveWithoutCallbacks(so.ActiveSelf);
            }
            copy.RecomputeActiveWithoutCallbacks();
            foreach (var (src, dst) in pairs) ObjectCloner.CopyMembers(src, dst, map);
            foreach (var (_, dst) in pairs) dst.SceneObject.AddExisting(dst);
        }
        finally
        {
            if (!own)
            {
                map.Clear();
                pairs.Clear();
                _cloneScratchInUse = false;
            }
            EndCreationBatch();
        }
        return copy;
    }

    private readonly Dictionary<object, object> _cloneMap = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _clonePairs = new();
    private bool _cloneScratchInUse;

    /// <summary>Clones and places the clone at a world position and rotation.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // Placed inside the batch, so creation callbacks already see the final placement.
        BeginCreationBatch();
        SceneObject copy;
        try
        {
            copy = Clone(original, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndCreationBatch();
        }
        return copy;
    }

    /// <summary>Clones the object of a component and returns the matching component of the clone.</summary>
    public T Clone<T>(T original, Transform? parent = null) where T : Component
    {
        SceneObject copy = Clone(original.SceneObject, parent);
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    private SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        // Created active; active flags are copied once the whole tree exists, before any callback.
        SceneObject dst = CreateSized(src.Name, parent, src.ComponentList.Count);
        dst.Transform.ReserveChildren(src.Transform.ChildCount);
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        dst.HiddenFromInspector = src.HiddenFromInspector;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (Component c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)ObjectCloner.CreateInstance(c.GetType());
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledSilently(b.Enabled);
            cc.HiddenFromInspector = c.HiddenFromInspector;
            map[c] = cc;
            cc.Attach(dst);
            pairs.Add((c, cc));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++) CloneTree(src.Transform.GetChild(i).SceneObject, dst.Transform, map, pairs);
        return dst;
    }
}
