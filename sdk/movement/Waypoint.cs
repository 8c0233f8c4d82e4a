using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace VorlaSDK.Movement;

/// <summary>
/// An actor that marks a path: its points are the direct children of its scene object, in child
/// order. The points are the child transforms themselves, so moving a child moves the point; added
/// or removed children count from the next <see cref="Reload"/>.
/// </summary>
public class Waypoint : Actor
{
    /// <summary>Colour of the path when it is drawn.</summary>
    public Color pathColor = new(0f, 1f, 0f, 1f);

    /// <summary>Draw the path when debug shapes are drawn.</summary>
    public bool debug;

    /// <summary>The points, the direct children's transforms in order; rebuilt by <see cref="Reload"/>.</summary>
    [RuntimeOnly, CanNotEdit]
    public List<Transform?>? pts;

    /// <summary>The live point list, not a copy.</summary>
    public List<Transform?>? Points => pts;

    /// <summary>World positions of the points that still exist, in order.</summary>
    public List<Vector3> Positions
    {
        get
        {
            var positions = new List<Vector3>(pts?.Count ?? 0);
            if (pts is null) return positions;
            for (int i = 0; i < pts.Count; i++)
            {
                Transform? p = pts[i];
                if (p.Exists()) positions.Add(p.Position);
            }
            return positions;
        }
    }

    /// <summary>Rebuilds the point list from the current direct children.</summary>
    public void Reload()
    {
        Transform own = Transform;
        var list = new List<Transform?>(own.ChildCount);
        for (int i = 0; i < own.ChildCount; i++) list.Add(own.GetChild(i));
        pts = list;
    }

    // The actor manager may reach this actor's set-up only frames after the level has started:
    // the points are there from the start, for a pad or a task that reads them first.
    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (pts is null) Reload();
    }

    /// <summary>Initialises the actor, then reloads the points.</summary>
    public override IEnumerator OnInitActorAsync()
    {
        yield return base.OnInitActorAsync();
        Reload();
    }

    /// <inheritdoc/>
    protected override void OnDrawDebug(DebugDraw draw)
    {
        if (!debug) return;
        Reload();
        List<Transform?> list = pts!;
        for (int i = 0; i + 1 < list.Count; i++) draw.Line(list[i]!.Position, list[i + 1]!.Position, pathColor);
    }
}
