using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, with the
/// world placement derived and cached. Every scene object has exactly one.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Leaves (most objects) share one empty list, never added to; a transform gets its own with its first child.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> _children = NoChildren;

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private int _version;

    /// <summary>
    /// Changes whenever this transform's world placement changed since it was last read; renderers
    /// and physics compare it with the value they saw.
    /// </summary>
    public int Version
    {
        get
        {
            // Reading brings the placement up to date, so that the next change is counted again
            // (see MarkDirty, which stops at subtrees that are still dirty).
            Refresh();
            return _version;
        }
    }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Children in order; do not modify.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>The position among its siblings (or among the world's roots).</summary>
    public int SiblingIndex => _parent is null ? SceneObject.World.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent; normalised on set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Maths.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Maths.Euler(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>Rotation in world space; normalised on set.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is inverse(parent) * world; normalizing
            // again keeps rounding error from building up.
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.Maths.ToEuler(Rotation);
        set => Rotation = Mathematics.Maths.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            // Multiplies component by component up to the root: a local scale of (1, 2, 1) under a
            // parent of 3 gives (3, 6, 3).
            for (Transform? p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The matrix from local to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>The matrix from world to local space.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            // Inverted anew on each read. A zero scale on any axis, here or in an ancestor, leaves
            // no inverse; identity is returned then, so world points come back unchanged as local
            // ones.
            return Matrix4x4.Invert(_localToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>The local +Z axis in world space; setting it turns the transform to face that way, Y up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Maths.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The local +X axis in world space.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    /// <summary>The local +Y axis in world space.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    /// <summary>Sets the world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Sets the local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Transforms a local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Transforms a world point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Rotates a world direction into local space (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Transforms a world vector to local space with rotation and scale, without translation.</summary>
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    /// <summary>Moves by a vector in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathematics.Maths.Euler(eulerDegrees);

    /// <summary>Turns so that forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>, with <paramref name="up"/> as the up hint.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 dir = worldPoint - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathematics.Maths.LookRotation(dir, up);
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, which is how SetParent also rejects parenting a
        // transform to itself.
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Armature/Hips/Spine").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            // Empty parts are skipped, so "/A//B/" finds the same as "A/B", and an empty path
            // returns this transform.
            if (part.Length > 0)
            {
                Transform? next = null;
                for (int i = 0; i < current._children.Count; i++)
                {
                    // The first child with the name wins and the search never backtracks: if two
                    // children are called A and only the second holds B, "A/B" gives null.
                    if (part.SequenceEqual(current._children[i].SceneObject.Name)) { next = current._children[i]; break; }
                }
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Finds a descendant at any depth by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            Transform c = _children[i];
            // A child is tested before its descendants, and its whole subtree before the next
            // sibling, so a deep match under the first child beats a direct second child.
            if (c.SceneObject.Name == name) return c;
            Transform? found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The path of names from <paramref name="ancestor"/> (exclusive) down to this transform.</summary>
    public string PathFrom(Transform ancestor)
    {
        if (ReferenceEquals(this, ancestor)) return "";
        var parts = new List<string>();
        // If ancestor is not above this transform, the walk ends at the root and the path includes
        // the root's name.
        for (Transform? t = this; t is not null && !ReferenceEquals(t, ancestor); t = t._parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPlacement"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under '{parent.SceneObject.Name}': it is its own descendant.");
        }
        if (parent is not null && !ReferenceEquals(parent.SceneObject.World, SceneObject.World))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under '{parent.SceneObject.Name}': they live in different worlds.");
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else SceneObject.World.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent is not null) parent.ChildList().Add(this);
        else SceneObject.World.AddRoot(SceneObject);

        if (keepWorldPlacement)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            Vector3 ps = parent is null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// Dividing by a parent scale of nearly zero would give infinity or a huge number, so the world
    /// value is used as the local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Only unlinks from the parent. Unlike SetParent it registers no root, marks nothing stale and
    /// does not call OnParentChanged.
    /// </summary>
    internal void SetParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void MoveToIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The index counts positions after this child is taken out: in [A, B, C], moving A to 1
        // gives [B, A, C], and 9 is clamped to 2, the end. Placement is unaffected, so nothing is
        // marked stale.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    private void MarkDirty()
    {
        _version++;
        // A transform is only made clean by bringing it up to date, which brings its ancestors up
        // to date too; so below a dirty transform every descendant is dirty already, and none of
        // their versions has been read since it last changed.
        if (_worldDirty) return;
        _worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        // Row-vector order: scale, then rotate, then translate, with the parent applied last.
        // Local (1, 0, 0) under an unrotated parent at (5, 0, 0) with scale 2 lands at 1 * 2 + 5 =
        // 7 on X.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Quaternions compose the other way round from the matrices above, so the parent comes
            // first.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>Makes room for <paramref name="count"/> children at once (a clone or a load knows how many come).</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0 && ReferenceEquals(_children, NoChildren)) _children = new List<Transform>(count);
    }

    private List<Transform> ChildList() => ReferenceEquals(_children, NoChildren) ? _children = new List<Transform>() : _children;
}
