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
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _cloneAttach.Clear();
        BeginCreationBatch();
        SceneObject copy;
        try
        {
            copy = CloneTree(original, parent, map);
            if (parent is null)
            {
                copy.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
            // Fields are copied before attaching, so components see their data when they register.
            foreach (var (src, dst) in map)
            {
                if (src is Component c && c is not Transform) ObjectCloner.CopyMembers(c, dst, map);
            }
            foreach (var (owner, component) in _cloneAttach) owner.AddExisting(component);
            foreach (var (src, dst) in map)
            {
                if (src is SceneObject so) ((SceneObject)dst).SetActiveWithoutCallbacks(so.ActiveSelf);
            }
            copy.RecomputeActiveWithoutCallbacks();
        }
        finally
        {
            EndCreationBatch();
        }
        return copy;
    }

    /// <summary>Clones and places the clone at a world position and rotation.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = Clone(original, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Clones the object of a component and returns the matching component of the clone.</summary>
    public T Clone<T>(T original, Transform? parent = null) where T : Component
    {
        SceneObject copy = Clone(original.SceneObject, parent);
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    private readonly List<(SceneObject Owner, Component Component)> _cloneAttach = new();

    private SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        // Created active; active flags are copied once the whole tree exists, before any callback.
        SceneObject dst = CreateObject(src.Name, parent);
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
            map[c] = cc;
            cc.Attach(dst);
            _cloneAttach.Add((dst, cc));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++) CloneTree(src.Transform.GetChild(i).SceneObject, dst.Transform, map);
        return dst;
    }
}
