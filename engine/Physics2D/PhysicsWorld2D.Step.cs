/*
 * Advances the planar simulation by one fixed step. Simulate syncs, moves kinematic bodies, then
 * moves dynamic bodies one by one, with Resolve pushing each out of solids after every sub-step. A
 * last pass finds contacts and triggers at the final placements before Report runs. While a body
 * sub-steps, only its cached shapes shift; its transform is written at the end, and
 * RefreshBodyColliders then rebuilds shapes and grid cells from it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private const int ResolveIterations = 6;
    /// <summary>
    /// Overlaps no deeper than this are ignored, so Resolve can stop at a resting contact.
    /// </summary>
    private const float PenetrationEpsilon = 1e-5f;

    private readonly List<Collider2D> _candidates = new();
    /// <summary>
    /// Kept apart from _candidates because DetectPairs refills it between sub-steps, while Resolve
    /// still needs the candidates.
    /// </summary>
    private readonly List<Collider2D> _nearby = new();
    private int _stamp;
    private int _stepIndex;

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount => _stepIndex;

    /// <inheritdoc/>
    protected internal override void FixedStep() => Simulate(World.Time.FixedDeltaTime);

    internal void Simulate(float dt)
    {
        Sync();
        _stamp++;
        // Kinematic bodies go first so that their velocities for this step are ready when dynamic
        // bodies run into them.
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
            // Stored after all movement, as the base for the next step's kinematic velocity and
            // for recovery from a non-finite position.
            b.LastStepPosition = b.Position;
            b.HasLastPosition = true;
        }
        Report();
        _stepIndex++;
    }

    private void StepKinematic(RigidBody2D b, float dt)
    {
        if (b.HasMoveTarget)
        {
            b.HasMoveTarget = false;
            Vector2 way = b.MoveTarget - b.Position;
            int n = SubSteps(b, way.Length());
            Vector2 delta = way / n;
            // Only the places in between are probed: with n = 4 these are 1/4, 1/2 and 3/4 of the
            // way. The end is set exactly from MoveTarget and checked by the last pass in
            // Simulate.
            for (int s = 1; s < n; s++)
            {
                TranslateShapes(b, delta);
                DetectPairs(b, solids: false);
            }
            b.SetPlanePosition(b.MoveTarget);
            RefreshBodyColliders(b);
        }
        // Measured from actual displacement, so moving the transform in code counts too: 0.5 m in
        // 0.02 s gives 25 m/s.
        b.KinematicVelocity = b.HasLastPosition ? (b.Position - b.LastStepPosition) / dt : Vector2.Zero;
    }

    private void StepDynamic(RigidBody2D b, float dt)
    {
        Vector2 start = b.Position;
        Vector2 v = b.RawVelocity;
        if (b.UseGravity) v += _gravity * dt;
        float drag = b.RawDrag;
        // Dividing keeps the direction however large the drag is. Drag 2 with a step of 0.02 s
        // divides the velocity by 1.04.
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
            // Growing the bounds by the whole planned travel lets one grid query serve all the
            // sub-steps.
            Vector2 reach = new(travel + _contactOffset);
            Gather(min - reach, max + reach, _candidates);
        }

        Vector2 pos = start;
        for (int s = 0; s < n; s++)
        {
            // Uses the current velocity, since Resolve may have changed it in the previous
            // sub-step.
            Vector2 delta = v * h;
            pos += delta;
            TranslateShapes(b, delta);
            Resolve(b, ref pos, ref v);
            // The last sub-step is skipped because Simulate checks the final placement.
            if (n > 1 && s < n - 1) DetectPairs(b, solids: false);
        }
        // A non-finite result must not reach the transform, so the body returns to where it began
        // the step and stops.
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

    /// <summary>
    /// Each iteration corrects only the deepest overlap and then tests again, because one push can
    /// cure or cause others. It ends when no overlap is left or the iteration limit is reached.
    /// </summary>
    private void Resolve(RigidBody2D b, ref Vector2 pos, ref Vector2 v)
    {
        List<Collider2D> own = b.Colliders;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            // Separation is negative for overlap, so smaller means deeper: between -0.02 and -0.05
            // the second is chosen.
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
                    // Participation is checked again because a candidate may have left the
                    // simulation after it was gathered.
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
            // Recorded before the response below changes the velocities, so the contact carries
            // the approach speed.
            TouchContact(hitOwn, hitOther, best, v - vOther);
            float share = 1f;
            if (otherDynamic)
            {
                float invA = 1f / b.RawMass, invB = 1f / ob!.RawMass;
                // The lighter body moves more. With masses 1 and 3 the share is 1 / (1 + 1/3) =
                // 0.75, and the other body takes the remaining quarter of the depth.
                share = invA / (invA + invB);
                ob.SetPlanePosition(ob.Position - n * (depth * (1f - share)));
                RefreshBodyColliders(ob);
                float vnd = Vector2.Dot(v - vOther, n);
                if (vnd < 0f)
                {
                    // Cancels the approach speed without bounce. For masses 1 and 3 and vnd = -4,
                    // j is 3: this body gains 3 along the normal, the other loses 1, and the
                    // relative speed becomes 0.
                    float j = -vnd / (invA + invB);
                    v += n * (j * invA);
                    ob.RawVelocity -= n * (j * invB);
                }
            }
            Vector2 push = n * (depth * share);
            pos += push;
            // The shapes must follow pos, or the next iteration would find the same overlap again.
            TranslateShapes(b, push);
            if (!otherDynamic)
            {
                float vn = Vector2.Dot(v - vOther, n);
                // Removes only the part heading into the surface, so the body slides: (3, -4) on a
                // static floor with normal (0, 1) becomes (3, 0).
                if (vn < 0f) v -= n * vn;
            }
        }
    }

    /// <summary>
    /// With solids false, only trigger overlaps are reported, which catches triggers crossed
    /// between sub-steps.
    /// </summary>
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
                // Solid contacts need at least one dynamic body; a kinematic body against static
                // or kinematic solids reports none.
                if (!solids || !(dynamic || (other.Body?.IsDynamic ?? false))) continue;
                if (!Narrowphase2D.Test(mine.Shape, other.Shape, _contactOffset, out ShapeContact2D c)) continue;
                TouchContact(mine, other, c, VelocityOf(b) - VelocityOf(other.Body));
            }
        }
    }

    private static Vector2 VelocityOf(RigidBody2D? b) => b is null ? Vector2.Zero : b.IsDynamic ? b.RawVelocity : b.KinematicVelocity;

    private static int SubSteps(RigidBody2D b, float distance)
    {
        // Written as a negation so that NaN also gives a single step.
        if (!(distance > 0f)) return 1;
        float solid = float.PositiveInfinity, any = float.PositiveInfinity;
        foreach (Collider2D c in b.Colliders)
        {
            float e = c.Shape.SmallestHalfExtent;
            any = MathF.Min(any, e);
            if (!c.IsTrigger) solid = MathF.Min(solid, e);
        }
        // Solid colliders decide the step length; triggers count only when the body has no solid
        // ones.
        float extent = float.IsPositiveInfinity(solid) ? any : solid;
        if (float.IsPositiveInfinity(extent)) return 1;
        // With a half extent of 0.5 and 3 m to travel, Discrete takes 6 steps and other modes 12,
        // before the cap. The lower bound keeps tiny shapes from dividing by almost zero.
        float stepLength = MathF.Max(b.CollisionDetection == CollisionDetection.Discrete ? extent : extent * 0.5f, 0.002f);
        float n = MathF.Ceiling(distance / stepLength);
        // The cap is compared as a float, so a huge or infinite count never reaches the cast to
        // int.
        return n >= PhysicsWorld.MaxSubSteps ? PhysicsWorld.MaxSubSteps : Math.Max(1, (int)n);
    }

    /// <summary>
    /// Shifts only cached shapes; grid cells stay behind until RefreshBodyColliders runs.
    /// </summary>
    private static void TranslateShapes(RigidBody2D b, Vector2 delta)
    {
        List<Collider2D> own = b.Colliders;
        for (int i = 0; i < own.Count; i++) own[i].Shape.Translate(delta);
    }
}
