using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Cell size of the broad-phase grid in metres: about the size of the moving things.</summary>
    public const float GridCellSize = 4f;

    private readonly SpatialGrid _grid = new(GridCellSize);
    private int[] _marks = new int[64];
    private int _markStamp;
    private long _syncStamp = -1;

    /// <summary>
    /// Brings the world up to date with every collider and body now: enabled flags, activity,
    /// transforms and designer values. The step does this itself; call it when a query must see
    /// a collider moved by hand earlier in the same callback.
    /// </summary>
    public void SyncTransforms() => Sync();

    private void EnsureSlotArrays()
    {
        if (_marks.Length < _slots.Length) Array.Resize(ref _marks, _slots.Length);
    }

    /// <summary>Queries sync once per frame phase and fixed step; the step always syncs.</summary>
    private void SyncForQuery()
    {
        if (World is null) return;
        long stamp = ((long)World.Time.FrameCount << 32) | ((long)(_stepIndex & 0xFFFFFF) << 8) | (long)World.Phase;
        if (stamp != _syncStamp) Sync();
    }

    private void Sync()
    {
        if (World is not null) _syncStamp = ((long)World.Time.FrameCount << 32) | ((long)(_stepIndex & 0xFFFFFF) << 8) | (long)World.Phase;
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    private void SyncBody(RigidBody b)
    {
        bool active = !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;
        if (active != b.Participating)
        {
            b.Participating = active;
            b.HasLastPosition = false;
            _attachEpoch++;
        }
        if (!active) return;
        Transform t = b.Transform;
        Vector3 p = t.Position;
        if (!Maths.IsFinite(p) || !Maths.IsFinite(t.Rotation))
        {
            // Someone wrote a non-finite placement: stop the body where it last was sound.
            if (b.HasLastPosition) t.Position = b.LastStepPosition;
            else t.Position = Vector3.Zero;
            if (!Maths.IsFinite(t.Rotation)) t.Rotation = Quaternion.Identity;
            b.ResetVelocity();
            ReportNonFinite(b, "position");
        }
        else if (!Maths.IsFinite(b.RawVelocity) || !Maths.IsFinite(b.AngularVelocity))
        {
            b.ResetVelocity();
            ReportNonFinite(b, "velocity");
        }
    }

    private void ReportNonFinite(RigidBody b, string what)
    {
        if (b.NonFiniteReported) return;
        b.NonFiniteReported = true;
        World.Log.Error($"The rigid body on '{b.SceneObject.Name}' got a non-finite {what}; it was stopped at its last finite position.");
    }

    private void SyncCollider(Collider c)
    {
        if (!WantsToTakePart(c))
        {
            if (c.Participating) Leave(c);
            return;
        }
        int version = c.Transform.Version;
        bool moved = version != c.CachedVersion;
        if (moved || c.BodyEpoch != _attachEpoch) RefreshBody(c);
        if (moved || c.Center != c.CachedCenter || c.ShapeParams != c.CachedParams)
        {
            if (!RebuildShape(c))
            {
                if (c.Participating) Leave(c);
                return;
            }
        }
        else if (!c.ShapeValid)
        {
            return;
        }
        if (!c.Participating) Join(c);
        else if (moved || c.GridDirty) UpdateGrid(c);
    }

    /// <summary>Rebuilds the world shape; false (reported once) when the values or the transform are unusable.</summary>
    private bool RebuildShape(Collider c)
    {
        c.CachedVersion = c.Transform.Version;
        c.CachedCenter = c.Center;
        c.CachedParams = c.ShapeParams;
        string? problem = c.ValidateData();
        if (problem is null)
        {
            c.BuildShape(out c.Shape);
            if (!c.Shape.IsFinite) problem = $"The {c.GetType().Name} on '{c.SceneObject.Name}' has a non-finite placement (position, rotation or scale).";
        }
        c.ShapeValid = problem is null;
        if (problem is not null && !c.InvalidReported)
        {
            c.InvalidReported = true;
            World.Log.Error($"{problem} The collider is left out of the simulation until fixed.");
        }
        c.GridDirty = true;
        return c.ShapeValid;
    }

    /// <summary>Shape up to date for a query, without touching the grid (the next sync moves it there).</summary>
    private bool EnsureFresh(Collider c)
    {
        if (c.Transform.Version == c.CachedVersion && c.Center == c.CachedCenter && c.ShapeParams == c.CachedParams) return c.ShapeValid;
        return RebuildShape(c);
    }

    private void RefreshBody(Collider c)
    {
        c.BodyEpoch = _attachEpoch;
        RigidBody? body = null;
        for (Transform? t = c.Transform; t is not null && body is null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody b && !b.IsDestroyed && ReferenceEquals(b.Owner, this))
                {
                    body = b;
                    break;
                }
            }
        }
        if (ReferenceEquals(body, c.Body)) return;
        if (c.Participating) c.Body?.Colliders.Remove(c);
        c.Body = body;
        if (c.Participating) body?.Colliders.Add(c);
    }

    private void Join(Collider c)
    {
        c.Participating = true;
        c.GridRange = _grid.RangeOf(c.Shape.Min, c.Shape.Max);
        _grid.Insert(c.Slot, c.GridRange);
        c.GridDirty = false;
        c.Body?.Colliders.Add(c);
    }

    private void Leave(Collider c)
    {
        c.Participating = false;
        _grid.Remove(c.Slot, c.GridRange);
        c.Body?.Colliders.Remove(c);
        _pairs.EndAllOf(c);
    }

    private void UpdateGrid(Collider c)
    {
        c.GridDirty = false;
        GridRange range = _grid.RangeOf(c.Shape.Min, c.Shape.Max);
        if (range == c.GridRange) return;
        _grid.Remove(c.Slot, c.GridRange);
        c.GridRange = range;
        _grid.Insert(c.Slot, range);
    }

    /// <summary>After the step moved a body: rebuild its colliders from the transform and re-file them.</summary>
    private void RefreshBodyColliders(RigidBody b)
    {
        List<Collider> list = b.Colliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Collider c = list[i];
            if (!RebuildShape(c))
            {
                Leave(c);
                continue;
            }
            UpdateGrid(c);
        }
    }

    /// <summary>
    /// Appends every taking-part collider whose grid cells meet the box min–max (each once) to
    /// <paramref name="into"/>. Boxes spanning too many cells fall back to a scan of all colliders.
    /// </summary>
    private void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        int stamp = NextMark();
        GridRange r = _grid.RangeOf(min, max);
        if (r.CellCount > 4 * SpatialGrid.MaxCellsPerItem)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                if (c.Participating) into.Add(c);
            }
            return;
        }
        GridRange e = _grid.Extent;
        int x0 = Math.Max(r.MinX, e.MinX), x1 = Math.Min(r.MaxX, e.MaxX);
        int y0 = Math.Max(r.MinY, e.MinY), y1 = Math.Min(r.MaxY, e.MaxY);
        int z0 = Math.Max(r.MinZ, e.MinZ), z1 = Math.Min(r.MaxZ, e.MaxZ);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    for (int entry = _grid.Head(x, y, z); entry >= 0; entry = _grid.Next(entry)) AddMarked(_grid.Item(entry), stamp, into);
                }
            }
        }
        List<int> big = _grid.Oversized;
        for (int i = 0; i < big.Count; i++) AddMarked(big[i], stamp, into);
    }

    private void AddMarked(int slot, int stamp, List<Collider> into)
    {
        if (_marks[slot] == stamp) return;
        _marks[slot] = stamp;
        Collider? c = _slots[slot];
        if (c is not null && c.Participating) into.Add(c);
    }

    private int NextMark()
    {
        if (++_markStamp == int.MaxValue)
        {
            Array.Clear(_marks);
            _markStamp = 1;
        }
        return _markStamp;
    }
}
