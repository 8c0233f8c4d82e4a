/*
 * Advances the rigid bodies by one fixed step and finds what they touch. Simulate syncs with the
 * scene, moves kinematic bodies, then dynamic ones, detects pairs at the final positions and
 * reports them. Fast moves are split by SubSteps; between samples only the collider shapes are
 * shifted by TranslateShapes, while transform and grid lag behind until RefreshBodyColliders
 * rebuilds the shapes from the transform. Resolve pushes dynamic bodies out of solids during those
 * samples, and both it and DetectPairs record touches under the step's shared _stamp.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Most sub-steps one body takes in one fixed step.</summary>
    public const int MaxSubSteps = 64;

    /// <summary>
    /// Upper limit on pushes per sub-step; each iteration resolves one pair.
    /// </summary>
    private const int ResolveIterations = 6;
    /// <summary>
    /// Penetration up to this depth is left alone, so rounding residue does not use up iterations.
    /// </summary>
    private const float PenetrationEpsilon = 1e-5f;

    /// <summary>
    /// Solids in reach of the dynamic body being stepped. It must stay separate from _nearby, which
    /// DetectPairs refills between sub-steps while this list is still in use.
    /// </summary>
    private readonly List<Collider> _candidates = new(128);
    private readonly List<Collider> _nearby = new(128);
    private int _stamp;
    private int _stepIndex;

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount => _stepIndex;

    /// <inheritdoc />
    protected internal override void FixedStep() => Simulate(World.Time.FixedDeltaTime);

    /// <summary>One fixed step of <paramref name="dt"/> seconds: simulate, then report.</summary>
    internal void Simulate(float dt)
    {
        Sync();
        // Must change before the first touch, as Report collects events by this value.
        _stamp++;
        // Kinematic bodies go first so that dynamic ones collide with their new shapes and read
        // their new KinematicVelocity.
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (b.Participating && !b.IsDynamic) StepKinematic(b, dt);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (b.Participating && b.IsDynamic) StepDynamic(b, dt);
        }
        // Runs after all movement, because a dynamic body can still push another one that has
        // already stepped.
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (!b.Participating) continue;
            DetectPairs(b, solids: true);
            b.LastStepPosition = b.Transform.Position;
            b.HasLastPosition = true;
        }
        Report();
        // The index is part of the stamp in SyncForQuery, so the first query after the step syncs
        // again.
        _stepIndex++;
    }

    private void StepKinematic(RigidBody b, float dt)
    {
        Transform t = b.Transform;
        bool moved = false;
        // A target is used once; without a new one the body stays put next step.
        if (b.HasMoveTarget)
        {
            b.HasMoveTarget = false;
            moved = true;
            Vector3 way = b.MoveTarget - t.Position;
            int n = SubSteps(b, way.Length());
            if (n > 1)
            {
                // Sample the way so a fast mover still meets every trigger volume it crosses.
                Vector3 delta = way / n;
                // Takes n - 1 samples, as the end position is covered by the detection pass in
                // Simulate. A 3 m way with a 0.5 m step length gives n = 6 and five samples here.
                for (int s = 1; s < n; s++)
                {
                    TranslateShapes(b, delta);
                    DetectPairs(b, solids: false);
                }
            }
            t.Position = b.MoveTarget;
        }
        if (b.HasRotationTarget)
        {
            b.HasRotationTarget = false;
            moved = true;
            t.Rotation = b.RotationTarget;
        }
        if (moved) RefreshBodyColliders(b);
        // Derived from the real displacement, so moves written straight to the transform count
        // too: 0.1 m in 0.02 s is 5 m/s. Without a last position, as after rejoining, the velocity
        // is zero rather than a false jump.
        b.KinematicVelocity = b.HasLastPosition ? (t.Position - b.LastStepPosition) / dt : Vector3.Zero;
    }

    private void StepDynamic(RigidBody b, float dt)
    {
        Transform t = b.Transform;
        Vector3 start = t.Position;
        Vector3 v = b.RawVelocity;
        if (b.UseGravity) v += _gravity * dt;
        float drag = b.RawDrag;
        // Dividing keeps strong drag from reversing the motion: drag 100 at dt 0.02 leaves a third
        // of the velocity.
        if (drag > 0f) v /= 1f + drag * dt;

        float travel = v.Length() * dt;
        int n = SubSteps(b, travel);
        float h = dt / n;

        _candidates.Clear();
        if (HasSolid(b))
        {
            // Everything the body could reach this step, gathered once for all sub-steps.
            GetBodyBounds(b, out Vector3 min, out Vector3 max);
            Vector3 reach = new(travel + _contactOffset);
            Gather(min - reach, max + reach, _candidates);
        }

        Vector3 pos = start;
        for (int s = 0; s < n; s++)
        {
            // Recomputed per sub-step because Resolve may have changed v.
            Vector3 delta = v * h;
            pos += delta;
            TranslateShapes(b, delta);
            if (_candidates.Count > 0) Resolve(b, ref pos, ref v);
            if (n > 1 && s < n - 1) DetectPairs(b, solids: false);
        }

        // Falls back to the start of the step at rest, so a bad value reaches neither the
        // transform nor the grid.
        if (!Maths.IsFinite(pos) || !Maths.IsFinite(v))
        {
            pos = start;
            v = Vector3.Zero;
            b.ResetVelocity();
            ReportNonFinite(b, "position");
        }
        b.RawVelocity = v;
        t.Position = pos;
        if (!b.FreezeRotation)
        {
            Vector3 w = b.AngularVelocity;
            float angle = w.Length() * dt;
            // The turn is applied on the left, hence about world axes. The threshold also avoids
            // dividing by a zero length, and normalising stops rounding drift.
            if (angle > 1e-9f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation);
        }
        RefreshBodyColliders(b);
    }

    /// <summary>Pushes the body out of the solids it penetrates, deepest first, removing the velocity into each surface.</summary>
    private void Resolve(RigidBody b, ref Vector3 pos, ref Vector3 v)
    {
        List<Collider> own = b.Colliders;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            // Separation is negative when shapes penetrate, so the search keeps the smallest
            // value. Of -0.02 and -0.05 the second wins; the other is tested again afterwards,
            // since the push may have cleared it.
            float deepest = -PenetrationEpsilon;
            Collider? hitOwn = null, hitOther = null;
            ShapeContact best = default;
            for (int i = 0; i < own.Count; i++)
            {
                Collider mine = own[i];
                if (mine.IsTrigger) continue;
                int layer = mine.SceneObject.Layer;
                for (int k = 0; k < _candidates.Count; k++)
                {
                    Collider other = _candidates[k];
                    // Participation is checked again because refreshing a pushed body can make its
                    // colliders leave after the list was gathered.
                    if (other.IsTrigger || !other.Participating || ReferenceEquals(other.Body, b)) continue;
                    if (!LayersCollide(layer, other.SceneObject.Layer)) continue;
                    if (!Narrowphase.Test(mine.Shape, other.Shape, 0f, out ShapeContact c) || c.Separation >= deepest) continue;
                    deepest = c.Separation;
                    best = c;
                    hitOwn = mine;
                    hitOther = other;
                }
            }
            if (hitOwn is null || hitOther is null) return;

            Vector3 n = best.Normal;
            float depth = -best.Separation;
            RigidBody? ob = hitOther.Body;
            bool otherDynamic = ob is not null && ob.IsDynamic;
            Vector3 vOther = ob is null ? Vector3.Zero : otherDynamic ? ob.RawVelocity : ob.KinematicVelocity;
            // Recorded before the velocity is changed below, so the contact keeps the impact
            // speed. The local v is used because RawVelocity is not written back until the
            // sub-steps end.
            TouchContact(hitOwn, hitOther, best, v - vOther);

            if (otherDynamic)
            {
                float invA = 1f / b.RawMass, invB = 1f / ob!.RawMass;
                // The lighter body moves more: masses 1 and 3 give a share of 0.75, so this body
                // takes three quarters of the depth.
                float share = invA / (invA + invB);
                Vector3 push = n * (depth * share);
                pos += push;
                TranslateShapes(b, push);
                ob.Transform.Position -= n * (depth * (1f - share));
                // The next iteration tests against the other body's shapes, so they must follow
                // its new position at once.
                RefreshBodyColliders(ob);
                float vn = Vector3.Dot(v - vOther, n);
                if (vn < 0f)
                {
                    // Cancels the approach without bounce. With masses 1 and 3 and vn = -4, j is
                    // 3: this body gains 3 along the normal, the other loses 1, and the relative
                    // normal speed becomes zero.
                    float j = -vn / (invA + invB);
                    v += n * (j * invA);
                    ob.RawVelocity -= n * (j * invB);
                }
            }
            else
            {
                Vector3 push = n * depth;
                pos += push;
                TranslateShapes(b, push);
                float vn = Vector3.Dot(v - vOther, n);
                // The other side is not moved by the hit, so this body takes the whole correction.
                // Falling at 3 onto a platform rising at 2 gives vn = -5 and leaves the body
                // rising at 2; sliding speed is kept.
                if (vn < 0f) v -= n * vn;
            }
        }
    }

    /// <summary>
    /// Finds what the body's colliders touch now: trigger overlaps always, solid contacts (within
    /// the contact offset) when <paramref name="solids"/> and at least one side is dynamic.
    /// </summary>
    private void DetectPairs(RigidBody b, bool solids)
    {
        List<Collider> own = b.Colliders;
        bool dynamic = b.IsDynamic;
        for (int i = 0; i < own.Count; i++)
        {
            Collider mine = own[i];
            _nearby.Clear();
            Vector3 margin = new(_contactOffset);
            Gather(mine.Shape.Min - margin, mine.Shape.Max + margin, _nearby);
            int layer = mine.SceneObject.Layer;
            for (int k = 0; k < _nearby.Count; k++)
            {
                Collider other = _nearby[k];
                if (ReferenceEquals(other, mine) || ReferenceEquals(other.Body, b)) continue;
                if (!LayersCollide(layer, other.SceneObject.Layer)) continue;
                if (mine.IsTrigger || other.IsTrigger)
                {
                    if (Narrowphase.Overlaps(mine.Shape, other.Shape)) TouchTrigger(mine, other);
                    continue;
                }
                // Two sides that are both kinematic or static produce no solid contact.
                if (!solids || !(dynamic || (other.Body?.IsDynamic ?? false))) continue;
                // The offset lets a resting body, already pushed out to the surface, still count
                // as touching.
                if (!Narrowphase.Test(mine.Shape, other.Shape, _contactOffset, out ShapeContact c)) continue;
                TouchContact(mine, other, c, VelocityOf(b) - VelocityOf(other.Body));
            }
        }
    }

    /// <summary>
    /// A collider without a body counts as standing still.
    /// </summary>
    private static Vector3 VelocityOf(RigidBody? b) => b is null ? Vector3.Zero : b.IsDynamic ? b.RawVelocity : b.KinematicVelocity;

    /// <summary>
    /// How many samples a move of <paramref name="distance"/> needs: no sample may move further
    /// than the body's thinnest solid shape is thick (half that in the continuous modes), so the
    /// body can neither pass a surface nor skip a trigger volume.
    /// </summary>
    private static int SubSteps(RigidBody b, float distance)
    {
        // Written as a negation so that NaN also ends here with one sample.
        if (!(distance > 0f)) return 1;
        float solid = float.PositiveInfinity, any = float.PositiveInfinity;
        List<Collider> own = b.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            float e = own[i].Shape.SmallestHalfExtent;
            any = MathF.Min(any, e);
            if (!own[i].IsTrigger) solid = MathF.Min(solid, e);
        }
        // Solid shapes decide the length; trigger sizes count only when the body has no solid at
        // all.
        float extent = float.IsPositiveInfinity(solid) ? any : solid;
        if (float.IsPositiveInfinity(extent)) return 1;
        float stepLength = b.CollisionDetection == CollisionDetection.Discrete ? extent : extent * 0.5f;
        // Keeps a flat or tiny shape from causing a division by zero.
        stepLength = MathF.Max(stepLength, 0.002f);
        float n = MathF.Ceiling(distance / stepLength);
        // Compared as a float before the cast, so an infinite count becomes the cap. The cap wins
        // over the length limit: at a 0.05 m step length, moves beyond 3.2 m get longer samples.
        return n >= MaxSubSteps ? MaxSubSteps : Math.Max(1, (int)n);
    }

    private static bool HasSolid(RigidBody b)
    {
        List<Collider> own = b.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            if (!own[i].IsTrigger) return true;
        }
        return false;
    }

    private static void GetBodyBounds(RigidBody b, out Vector3 min, out Vector3 max)
    {
        // Starts inverted so the first shape sets both ends. With no colliders it stays inverted,
        // which is why the caller checks HasSolid first.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        List<Collider> own = b.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            min = Vector3.Min(min, own[i].Shape.Min);
            max = Vector3.Max(max, own[i].Shape.Max);
        }
    }

    /// <summary>
    /// Moves only the shapes. The caller must finish with RefreshBodyColliders once the transform
    /// is set, or shapes and grid disagree with it.
    /// </summary>
    private static void TranslateShapes(RigidBody b, Vector3 delta)
    {
        List<Collider> own = b.Colliders;
        for (int i = 0; i < own.Count; i++) own[i].Shape.Translate(delta);
    }
}
