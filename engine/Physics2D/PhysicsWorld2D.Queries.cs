/*
 * Answers ray and circle queries against the world's colliders. Both kinds check their arguments,
 * sync the world if its stamp is stale, gather rough candidates from the grid into the shared
 * _queryList, filter them through Accept and let Narrowphase2D decide exactly. The list is cleared
 * on the way out so that it holds no colliders between queries.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private readonly List<Collider2D> _queryList = new();

    /// <summary>
    /// Nearest hit of a ray in the XY plane within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="mask"/>. Colliders the ray starts inside are not hit. Never allocates.
    /// </summary>
    public bool CastRay(Vector2 origin, Vector2 direction, out RayHit2D hit, float maxDistance, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        hit = default;
        // The negated comparison refuses a NaN distance as well as a negative one, while positive
        // infinity passes.
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(maxDistance >= 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) return false;
        // Unit length makes t a distance in world units: a direction of (3, 4) has length 5 and
        // becomes (0.6, 0.8).
        Vector2 d = direction / len;
        SyncForQuery();
        // Gather needs a finite box, so an endless ray is cut at the far side of what the grid
        // holds.
        float reach = float.IsFinite(maxDistance) ? maxDistance : ReachToGridEdge(origin);
        Vector2 end = origin + d * reach;
        _queryList.Clear();
        Gather(Vector2.Min(origin, end), Vector2.Max(origin, end), _queryList);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _queryList.Count; i++)
        {
            Collider2D c = _queryList[i];
            if (!Accept(c, mask.Value, triggers == QueryTriggers.Include)) continue;
            // best shrinks with each accepted hit, so later colliders are tested only up to the
            // nearest one so far; on a tie the earlier hit stays.
            if (!Narrowphase2D.Ray(c.Shape, origin, d, best, out float t, out Vector2 n)) continue;
            if (found && t >= best) continue;
            found = true;
            best = t;
            hit = new RayHit2D { Point = origin + d * t, Normal = n, Distance = t, Collider = c };
        }
        _queryList.Clear();
        return found;
    }

    /// <summary>Nearest hit against every layer, triggers included.</summary>
    public bool CastRay(Vector2 origin, Vector2 direction, out RayHit2D hit, float maxDistance = float.PositiveInfinity) =>
        CastRay(origin, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>2D colliders overlapping (or touching) the circle, into <paramref name="results"/>; returns the number written.</summary>
    public int OverlapCircle(Vector2 center, float radius, Span<Collider2D> results, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"A query radius must be zero or positive and finite, not {radius}.");
        if (results.Length == 0 || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return 0;
        SyncForQuery();
        Shape2D probe = Shape2D.Circle(center, radius);
        _queryList.Clear();
        Gather(probe.Min, probe.Max, _queryList);
        int count = 0;
        // Stops once the span is full, so further overlaps are dropped; the order is that of
        // gathering, not of distance.
        for (int i = 0; i < _queryList.Count && count < results.Length; i++)
        {
            Collider2D c = _queryList[i];
            if (Accept(c, mask.Value, triggers == QueryTriggers.Include) && Narrowphase2D.Overlaps(probe, c.Shape)) results[count++] = c;
        }
        _queryList.Clear();
        return count;
    }

    /// <summary>
    /// The cheap flag tests run first. EnsureFresh comes last because it may rebuild the shape of a
    /// collider that moved or was edited since the last sync.
    /// </summary>
    private bool Accept(Collider2D c, int mask, bool withTriggers) =>
        c.Participating && WantsToTakePart(c) && (mask & (1 << c.SceneObject.Layer)) != 0 && (withTriggers || !c.IsTrigger) && EnsureFresh(c);

    private float ReachToGridEdge(Vector2 o)
    {
        GridRange e = _grid.Extent;
        float size = _grid.CellSize;
        float far = 0f;
        for (int i = 0; i < 4; i++)
        {
            // Bits 0 and 1 of i pick the corner. The upper side needs + 1 because a cell runs up
            // to the start of the next: with size 4, cells 0 to 2 end at 12.
            Vector2 corner = new(((i & 1) == 0 ? e.MinX : e.MaxX + 1) * size, ((i & 2) == 0 ? e.MinY : e.MaxY + 1) * size);
            far = MathF.Max(far, Vector2.Distance(o, corner));
        }
        // Oversized colliders are listed apart from the cells, so their bounds have to widen the
        // reach separately.
        foreach (int slot in _grid.Oversized)
        {
            Collider2D? c = _slots[slot];
            if (c is not null) far = MathF.Max(far, MathF.Max(Vector2.Distance(o, c.Shape.Min), Vector2.Distance(o, c.Shape.Max)));
        }
        return far;
    }
}
