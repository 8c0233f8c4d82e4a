/*
 * Keeps cached shapes, body links, grid cells and participation flags in step with transforms and
 * component data. Sync handles bodies before colliders, because a change in a body's participation
 * raises the attach epoch, which SyncCollider compares to decide whether to look for the owning
 * body again. Colliders are stored in the grid by slot number, and GridRange must remain the range
 * used at insertion, since removal needs it. Gather reads the same grid to collect candidates for
 * an area, with a stamp per slot to drop duplicates.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private readonly SpatialGrid _grid = new(PhysicsWorld.GridCellSize);
    private int _markStamp;
    private long _syncStamp = -1;

    /// <summary>Brings the world up to date with every collider and body now.</summary>
    public void SyncTransforms() => Sync();

    /// <summary>
    /// Syncs only when the stamp has changed, so repeated queries within one frame, step and phase
    /// share one pass. A transform moved after that pass is not picked up here until the stamp
    /// changes; SyncTransforms forces it.
    /// </summary>
    private void SyncForQuery()
    {
        if (World is null) return;
        if (StampNow() != _syncStamp) Sync();
    }

    /// <summary>
    /// Packs the frame count from bit 32 up, the low 24 bits of the step index in bits 8 to 31, and
    /// the phase from bit 0. Frame 2, step 3, phase 1 gives 2 * 2^32 + 3 * 256 + 1.
    /// </summary>
    private long StampNow() => ((long)World.Time.FrameCount << 32) | ((long)(_stepIndex & 0xFFFFFF) << 8) | (long)World.Phase;

    private void Sync()
    {
        if (World is not null) _syncStamp = StampNow();
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    private void SyncBody(RigidBody2D b)
    {
        bool active = !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;
        if (active != b.Participating)
        {
            b.Participating = active;
            // Forgetting the old position makes the next kinematic velocity zero instead of a jump
            // measured across the inactive time.
            b.HasLastPosition = false;
            _attachEpoch++;
        }
        if (!active) return;
        Vector3 p = b.Transform.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            // Falls back to the last stepped position, or to the origin if there is none; a finite
            // z survives.
            Vector2 back = b.HasLastPosition ? b.LastStepPosition : Vector2.Zero;
            b.Transform.Position = new Vector3(back, float.IsFinite(p.Z) ? p.Z : 0f);
            b.ResetVelocity();
            ReportNonFinite(b);
        }
        else if (!float.IsFinite(b.RawVelocity.X) || !float.IsFinite(b.RawVelocity.Y) || !float.IsFinite(b.AngularVelocity))
        {
            b.ResetVelocity();
            ReportNonFinite(b);
        }
    }

    private void ReportNonFinite(RigidBody2D b)
    {
        if (b.NonFiniteReported) return;
        b.NonFiniteReported = true;
        World.Log.Error($"The 2D rigid body on '{b.SceneObject.Name}' got a non-finite position or velocity; it was stopped at its last finite position.");
    }

    private void SyncCollider(Collider2D c)
    {
        if (!WantsToTakePart(c))
        {
            if (c.Participating) Leave(c);
            return;
        }
        bool moved = c.Transform.Version != c.CachedVersion;
        if (moved || c.BodyEpoch != _attachEpoch) RefreshBody(c);
        if (moved || c.Offset != c.CachedOffset || c.ShapeParams != c.CachedParams)
        {
            if (!RebuildShape(c))
            {
                if (c.Participating) Leave(c);
                return;
            }
        }
        else if (!c.ShapeValid)
        {
            // Nothing has changed since the last rebuild failed, so validation is not repeated.
            return;
        }
        if (!c.Participating) Join(c);
        else UpdateGrid(c);
    }

    private bool RebuildShape(Collider2D c)
    {
        // The inputs are recorded before validation, so a bad collider is not rebuilt on every
        // sync, only after one of them changes.
        c.CachedVersion = c.Transform.Version;
        c.CachedOffset = c.Offset;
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
        return c.ShapeValid;
    }

    /// <summary>
    /// Updates the shape alone; the grid range and participation are left as they were.
    /// </summary>
    private bool EnsureFresh(Collider2D c)
    {
        if (c.Transform.Version == c.CachedVersion && c.Offset == c.CachedOffset && c.ShapeParams == c.CachedParams) return c.ShapeValid;
        return RebuildShape(c);
    }

    /// <summary>
    /// Walks from the collider's own object towards the root, so the nearest body registered with
    /// this world wins.
    /// </summary>
    private void RefreshBody(Collider2D c)
    {
        c.BodyEpoch = _attachEpoch;
        RigidBody2D? body = null;
        for (Transform? t = c.Transform; t is not null && body is null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody2D b && !b.IsDestroyed && ReferenceEquals(b.Owner, this))
                {
                    body = b;
                    break;
                }
            }
        }
        if (ReferenceEquals(body, c.Body)) return;
        // A body's Colliders list holds participating colliders, so one that has not joined yet is
        // only linked here and is added by Join.
        if (c.Participating) c.Body?.Colliders.Remove(c);
        c.Body = body;
        if (c.Participating) body?.Colliders.Add(c);
    }

    private GridRange RangeOf(in Shape2D s) => _grid.RangeOf(new Vector3(s.Min, 0f), new Vector3(s.Max, 0f));

    private void Join(Collider2D c)
    {
        c.Participating = true;
        c.GridRange = RangeOf(c.Shape);
        _grid.Insert(c.Slot, c.GridRange);
        c.Body?.Colliders.Add(c);
    }

    private void Leave(Collider2D c)
    {
        c.Participating = false;
        _grid.Remove(c.Slot, c.GridRange);
        c.Body?.Colliders.Remove(c);
        _pairs.EndAllOf(c);
    }

    private void UpdateGrid(Collider2D c)
    {
        GridRange range = RangeOf(c.Shape);
        // Small moves usually stay in the same cells and need no grid work.
        if (range == c.GridRange) return;
        _grid.Remove(c.Slot, c.GridRange);
        c.GridRange = range;
        _grid.Insert(c.Slot, range);
    }

    private void RefreshBodyColliders(RigidBody2D b)
    {
        List<Collider2D> list = b.Colliders;
        // Runs backwards because Leave removes the collider from this very list.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Collider2D c = list[i];
            // Rebuilding from the transform replaces shapes that were only shifted during
            // sub-steps.
            if (!RebuildShape(c)) Leave(c);
            else UpdateGrid(c);
        }
    }

    /// <summary>
    /// Appends to the list without clearing it. The test is by grid cell, so results may lie
    /// outside the box and callers need an exact test.
    /// </summary>
    private void Gather(Vector2 min, Vector2 max, List<Collider2D> into)
    {
        // Clearing the marks before the counter overflows keeps old stamps from matching new ones.
        if (++_markStamp == int.MaxValue)
        {
            Array.Clear(_marks);
            _markStamp = 1;
        }
        int stamp = _markStamp;
        GridRange r = _grid.RangeOf(new Vector3(min, 0f), new Vector3(max, 0f));
        // For a very large area, scanning the collider list replaces the walk over cells.
        if (r.CellCount > 4 * SpatialGrid.MaxCellsPerItem)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].Participating) into.Add(_colliders[i]);
            }
            return;
        }
        GridRange e = _grid.Extent;
        int x0 = Math.Max(r.MinX, e.MinX), x1 = Math.Min(r.MaxX, e.MaxX);
        int y0 = Math.Max(r.MinY, e.MinY), y1 = Math.Min(r.MaxY, e.MaxY);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int entry = _grid.Head(x, y, 0); entry >= 0; entry = _grid.Next(entry)) AddMarked(_grid.Item(entry), stamp, into);
            }
        }
        // Oversized items are kept in a separate list, so the cell walk alone would miss them.
        List<int> big = _grid.Oversized;
        for (int i = 0; i < big.Count; i++) AddMarked(big[i], stamp, into);
    }

    /// <summary>
    /// A collider covering 2 by 2 cells is met four times but added once.
    /// </summary>
    private void AddMarked(int slot, int stamp, List<Collider2D> into)
    {
        if (_marks[slot] == stamp) return;
        _marks[slot] = stamp;
        Collider2D? c = _slots[slot];
        if (c is not null && c.Participating) into.Add(c);
    }
}
