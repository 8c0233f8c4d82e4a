using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;

/// <summary>
/// A gate of side-by-side choice pickups: a runner counts for one half only. A runner touching
/// several halves at once takes the one whose volume lies nearest its centre (on a tie, the one
/// listed first), and once a half has served a runner the others ignore that runner.
/// </summary>
public class GateChoice : Behaviour
{
    /// <summary>The gate's halves; empty takes every pickup in the gate's hierarchy. A tie goes to the first.</summary>
    public List<Pickable?>? halves = new();

    /// <summary>Halves nearer than this to each other count as equally near (placement rounding).</summary>
    public const float TieDistance = 0.001f;

    /// <summary>Runners a half has served.</summary>
    [RuntimeOnly]
    public List<Actor>? served;

    protected override void OnStart()
    {
        served ??= new List<Actor>(4);
        if (halves is null || halves.Count == 0) halves = new List<Pickable?>(SceneObject.GetComponentsInChildren<Pickable>());
        for (int i = 0; i < halves.Count; i++)
        {
            if (halves[i].Exists()) halves[i]!.gate = this;
        }
    }

    /// <summary>Whether <paramref name="half"/> may take the entry of <paramref name="runner"/>, whose collider <paramref name="entering"/> has touched it.</summary>
    public bool Admits(Pickable half, Actor runner, Collider entering)
    {
        if (served is not null && served.Contains(runner)) return false;
        List<Pickable?>? list = halves;
        if (list is null) return true;
        Bounds body = entering.Bounds;
        Vector3 centre = body.Center;
        float own = Distance(half, centre);
        int ownIndex = list.IndexOf(half);
        for (int i = 0; i < list.Count; i++)
        {
            Pickable? other = list[i];
            if (!other.Exists() || ReferenceEquals(other, half) || !other.IsActiveAndEnabled) continue;
            // Only a half the runner touches as well can take the entry over.
            Collider? volume = other.SceneObject.GetComponent<Collider>();
            if (!volume.Exists() || !volume.Enabled || !volume.Bounds.Intersects(body)) continue;
            float d = MathF.Sqrt(volume.Bounds.SqrDistance(centre));
            if (d < own - TieDistance) return false;
            if (d <= own + TieDistance && (ownIndex < 0 || i < ownIndex)) return false;
        }
        return true;
    }

    /// <summary>Notes that a half has served <paramref name="runner"/>: the other halves ignore it from now on.</summary>
    public void NoteServed(Actor runner)
    {
        served ??= new List<Actor>(4);
        if (!served.Contains(runner)) served.Add(runner);
    }

    private static float Distance(Pickable half, Vector3 point)
    {
        Collider? volume = half.SceneObject.GetComponent<Collider>();
        return volume.Exists() ? MathF.Sqrt(volume.Bounds.SqrDistance(point)) : float.MaxValue;
    }
}
