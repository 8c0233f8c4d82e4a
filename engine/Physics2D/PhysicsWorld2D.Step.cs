using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private const int ResolveIterations = 6;
    private const float PenetrationEpsilon = 1e-5f;

    private readonly SpatialGrid _grid = new(PhysicsWorld.GridCellSize);
    private readonly List<Collider2D> _candidates = new();
    private readonly List<Collider2D> _nearby = new();
    private int _markStamp;
    private int _stamp;
    private int _stepIndex;
    private long _syncStamp = -1;

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount => _stepIndex;

    protected internal override void FixedStep() => Simulate(World.Time.FixedDeltaTime);

    internal void Simulate(float dt)
    {
        Sync();
        _stamp++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody2D b = _bodies[i];
            if (b.Participating && !b.IsDynamic) StepKinematic(b, dt);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody2D b = _bodies[i];
            if (b.Participating && b.IsDynamic) StepDynamic(b, dt);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody2D b = _bodies[i];
            if (!b.Participating) continue;
            DetectPairs(b, solids: true);
            b.LastStepPosition = b.Position;
            b.HasLastPosition = true;
        }
        Report();
        _stepIndex++;
    }

    /// <summary>Brings the world up to date with every collider and body now.</summary>
    public void SyncTransforms() => Sync();

    private void SyncForQuery()
    {
        if (World is null) return;
        if (StampNow() != _syncStamp) Sync();
    }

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
            b.HasLastPosition = false;
            _attachEpoch++;
        }
        if (!active) return;
        Vector3 p = b.Transform.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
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
            return;
        }
        if (!c.Participating) Join(c);
        else UpdateGrid(c);
    }

    private bool RebuildShape(Collider2D c)
    {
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

    private bool EnsureFresh(Collider2D c)
    {
        if (c.Transform.Version == c.CachedVersion && c.Offset == c.CachedOffset && c.ShapeParams == c.CachedParams) return c.ShapeValid;
        return RebuildShape(c);
    }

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
        if (range == c.GridRange) return;
        _grid.Remove(c.Slot, c.GridRange);
        c.GridRange = range;
        _grid.Insert(c.Slot, range);
    }

    private void RefreshBodyColliders(RigidBody2D b)
    {
        List<Collider2D> list = b.Colliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Collider2D c = list[i];
            if (!RebuildShape(c)) Leave(c);
            else UpdateGrid(c);
        }
    }

    private void Gather(Vector2 min, Vector2 max, List<Collider2D> into)
    {
        if (++_markStamp == int.MaxValue)
        {
            Array.Clear(_marks);
            _markStamp = 1;
        }
        int stamp = _markStamp;
        GridRange r = _grid.RangeOf(new Vector3(min, 0f), new Vector3(max, 0f));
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
            for (int y = y0; y <= y1; y++)
                for (int entry = _grid.Head(x, y, 0); entry >= 0; entry = _grid.Next(entry))
                    AddMarked(_grid.Item(entry), stamp, into);
        List<int> big = _grid.Oversized;
        for (int i = 0; i < big.Count; i++) AddMarked(big[i], stamp, into);
    }

    private void AddMarked(int slot, int stamp, List<Collider2D> into)
    {
        if (_marks[slot] == stamp) return;
        _marks[slot] = stamp;
        Collider2D? c = _slots[slot];
        if (c is not null && c.Participating) into.Add(c);
    }

    private void StepKinematic(RigidBody2D b, float dt)
    {
        if (b.HasMoveTarget)
        {
            b.HasMoveTarget = false;
            Vector2 way = b.MoveTarget - b.Position;
            int n = SubSteps(b, way.Length());
            Vector2 delta = way / n;
            for (int s = 1; s < n; s++)
            {
                TranslateShapes(b, delta);
                DetectPairs(b, solids: false);
            }
            b.SetPlanePosition(b.MoveTarget);
            RefreshBodyColliders(b);
        }
        b.KinematicVelocity = b.HasLastPosition ? (b.Position - b.LastStepPosition) / dt : Vector2.Zero;
    }

    private void StepDynamic(RigidBody2D b, float dt)
    {
        Vector2 start = b.Position;
        Vector2 v = b.RawVelocity;
        if (b.UseGravity) v += _gravity * dt;
        float drag = b.RawDrag;
        if (drag > 0f) v /= 1f + drag * dt;
        float travel = v.Length() * dt;
        int n = SubSteps(b, travel);
        float h = dt / n;

        _candidates.Clear();
        if (b.Colliders.Count > 0)
        {
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            foreach (Collider2D c in b.Colliders)
            {
                min = Vector2.Min(min, c.Shape.Min);
                max = Vector2.Max(max, c.Shape.Max);
            }
            Vector2 reach = new(travel + _contactOffset);
            Gather(min - reach, max + reach, _candidates);
        }

        Vector2 pos = start;
        for (int s = 0; s < n; s++)
        {
            Vector2 delta = v * h;
            pos += delta;
            TranslateShapes(b, delta);
            Resolve(b, ref pos, ref v);
            if (n > 1 && s < n - 1) DetectPairs(b, solids: false);
        }
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            pos = start;
            v = Vector2.Zero;
            b.ResetVelocity();
            ReportNonFinite(b);
        }
        b.RawVelocity = v;
        b.SetPlanePosition(pos);
        if (!b.FreezeRotation && b.AngularVelocity != 0f)
        {
            b.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b.AngularVelocity * dt) * b.Transform.Rotation);
        }
        RefreshBodyColliders(b);
    }

    private void Resolve(RigidBody2D b, ref Vector2 pos, ref Vector2 v)
    {
        List<Collider2D> own = b.Colliders;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            float deepest = -PenetrationEpsilon;
            Collider2D? hitOwn = null, hitOther = null;
            ShapeContact2D best = default;
            for (int i = 0; i < own.Count; i++)
            {
                Collider2D mine = own[i];
                if (mine.IsTrigger) continue;
                int layer = mine.SceneObject.Layer;
                for (int k = 0; k < _candidates.Count; k++)
                {
                    Collider2D other = _candidates[k];
                    if (other.IsTrigger || !other.Participating || ReferenceEquals(other.Body, b)) continue;
                    if (!LayersCollide(layer, other.SceneObject.Layer)) continue;
                    if (!Narrowphase2D.Test(mine.Shape, other.Shape, 0f, out ShapeContact2D c) || c.Separation >= deepest) continue;
                    deepest = c.Separation;
                    best = c;
                    hitOwn = mine;
                    hitOther = other;
                }
            }
            if (hitOwn is null || hitOther is null) return;
            Vector2 n = best.Normal;
            float depth = -best.Separation;
            RigidBody2D? ob = hitOther.Body;
            bool otherDynamic = ob is not null && ob.IsDynamic;
            Vector2 vOther = VelocityOf(ob);
            TouchContact(hitOwn, hitOther, best, v - vOther);
            float share = 1f;
            if (otherDynamic)
            {
                float invA = 1f / b.RawMass, invB = 1f / ob!.RawMass;
                share = invA / (invA + invB);
                ob.SetPlanePosition(ob.Position - n * (depth * (1f - share)));
                RefreshBodyColliders(ob);
                float vnd = Vector2.Dot(v - vOther, n);
                if (vnd < 0f)
                {
                    float j = -vnd / (invA + invB);
                    v += n * (j * invA);
                    ob.RawVelocity -= n * (j * invB);
                }
            }
            Vector2 push = n * (depth * share);
            pos += push;
            TranslateShapes(b, push);
            if (!otherDynamic)
            {
                float vn = Vector2.Dot(v - vOther, n);
                if (vn < 0f) v -= n * vn;
            }
        }
    }

    private void DetectPairs(RigidBody2D b, bool solids)
    {
        List<Collider2D> own = b.Colliders;
        bool dynamic = b.IsDynamic;
        for (int i = 0; i < own.Count; i++)
        {
            Collider2D mine = own[i];
            _nearby.Clear();
            Vector2 margin = new(_contactOffset);
            Gather(mine.Shape.Min - margin, mine.Shape.Max + margin, _nearby);
            int layer = mine.SceneObject.Layer;
            for (int k = 0; k < _nearby.Count; k++)
            {
                Collider2D other = _nearby[k];
                if (ReferenceEquals(other, mine) || ReferenceEquals(other.Body, b)) continue;
                if (!LayersCollide(layer, other.SceneObject.Layer)) continue;
                if (mine.IsTrigger || other.IsTrigger)
                {
                    if (Narrowphase2D.Overlaps(mine.Shape, other.Shape)) TouchTrigger(mine, other);
                    continue;
                }
                if (!solids || !(dynamic || (other.Body?.IsDynamic ?? false))) continue;
                if (!Narrowphase2D.Test(mine.Shape, other.Shape, _contactOffset, out ShapeContact2D c)) continue;
                TouchContact(mine, other, c, VelocityOf(b) - VelocityOf(other.Body));
            }
        }
    }

    private static Vector2 VelocityOf(RigidBody2D? b) => b is null ? Vector2.Zero : b.IsDynamic ? b.RawVelocity : b.KinematicVelocity;

    private static int SubSteps(RigidBody2D b, float distance)
    {
        if (!(distance > 0f)) return 1;
        float solid = float.PositiveInfinity, any = float.PositiveInfinity;
        foreach (Collider2D c in b.Colliders)
        {
            float e = c.Shape.SmallestHalfExtent;
            any = MathF.Min(any, e);
            if (!c.IsTrigger) solid = MathF.Min(solid, e);
        }
        float extent = float.IsPositiveInfinity(solid) ? any : solid;
        if (float.IsPositiveInfinity(extent)) return 1;
        float stepLength = MathF.Max(b.CollisionDetection == CollisionDetection.Discrete ? extent : extent * 0.5f, 0.002f);
        float n = MathF.Ceiling(distance / stepLength);
        return n >= PhysicsWorld.MaxSubSteps ? PhysicsWorld.MaxSubSteps : Math.Max(1, (int)n);
    }

    private static void TranslateShapes(RigidBody2D b, Vector2 delta)
    {
        List<Collider2D> own = b.Colliders;
        for (int i = 0; i < own.Count; i++) own[i].Shape.Translate(delta);
    }
}
