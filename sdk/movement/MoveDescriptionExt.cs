using Engine;

namespace VorlaSDK.Movement;

/// <summary>Operations on lists of movement descriptions. Entries that do not exist are skipped.</summary>
public static class MoveDescriptionExt
{
    /// <summary>The first entry whose class is exactly <typeparamref name="T"/> (a subclass does not match), or null.</summary>
    public static T? GetModule<T>(List<MoveDescription?>? modules) where T : MoveDescription
    {
        if (modules is null) return null;
        for (int i = 0; i < modules.Count; i++)
        {
            MoveDescription? m = modules[i];
            if (m.Exists() && m.GetType() == typeof(T)) return (T)m;
        }
        return null;
    }

    /// <summary>An absent list becomes empty; a valid point list then goes to every description in order.</summary>
    public static void SetWaypoints(ref List<MoveDescription?>? moves, List<Transform?>? pts)
    {
        moves ??= new List<MoveDescription?>();
        if (!IsValidPath(pts)) return;
        for (int i = 0; i < moves.Count; i++)
        {
            MoveDescription? m = moves[i];
            if (m.Exists()) m.SetCurve(pts!);
        }
    }

    /// <summary>Present, not empty, and every point still exists.</summary>
    public static bool IsValidPath(List<Transform?>? pts)
    {
        if (pts is null || pts.Count == 0) return false;
        for (int i = 0; i < pts.Count; i++)
        {
            if (!pts[i].Exists()) return false;
        }
        return true;
    }

    /// <summary>Whether any description of <paramref name="moves"/> moves on the navigation mesh.</summary>
    public static bool UsesNavmesh(List<MoveDescription?>? moves)
    {
        if (moves is null) return false;
        for (int i = 0; i < moves.Count; i++)
        {
            MoveDescription? m = moves[i];
            if (m.Exists() && m.UseNavmesh) return true;
        }
        return false;
    }

    /// <summary>A new list of <see cref="MoveDescription.Get"/> of every entry, in order; empty for an absent list.</summary>
    public static List<MoveDescription?> Clone(List<MoveDescription?>? moves)
    {
        var copies = new List<MoveDescription?>(moves?.Count ?? 0);
        if (moves is null) return copies;
        for (int i = 0; i < moves.Count; i++)
        {
            MoveDescription? m = moves[i];
            if (m.Exists()) copies.Add(m.Get());
        }
        return copies;
    }

    /// <summary>Binds every description of <paramref name="moves"/> to <paramref name="actor"/>.</summary>
    public static void InitMoves(List<MoveDescription?>? moves, MoveableActor actor)
    {
        if (moves is null) return;
        for (int i = 0; i < moves.Count; i++)
        {
            MoveDescription? m = moves[i];
            if (m.Exists()) m.OnInitModule(actor);
        }
    }
}
