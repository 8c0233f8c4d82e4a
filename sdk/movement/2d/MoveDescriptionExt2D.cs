using Engine;

namespace VorlaSDK.Movement;

/// <summary>
/// The 2D forms of the <see cref="MoveDescriptionExt"/> operations, called the same way
/// (<c>MoveDescriptionExt.Clone(moves2D)</c>) on lists of <see cref="MoveDescription2D"/>.
/// Entries that do not exist are skipped.
/// </summary>
public static class MoveDescriptionExt2D
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    extension(MoveDescriptionExt)
    {
        /// <summary>The first entry whose class is exactly <typeparamref name="T"/> (a subclass does not match), or null.</summary>
        public static T? GetModule<T>(List<MoveDescription2D?>? modules) where T : MoveDescription2D
        {
            if (modules is null) return null;
            for (int i = 0; i < modules.Count; i++)
            {
                MoveDescription2D? m = modules[i];
                if (m.Exists() && m.GetType() == typeof(T)) return (T)m;
            }
            return null;
        }

        /// <summary>An absent list becomes empty; a valid point list then goes to every description in order.</summary>
        public static void SetWaypoints(ref List<MoveDescription2D?>? moves, List<Transform?>? pts)
        {
            moves ??= new List<MoveDescription2D?>();
            if (!MoveDescriptionExt.IsValidPath(pts)) return;
            for (int i = 0; i < moves.Count; i++)
            {
                MoveDescription2D? m = moves[i];
                if (m.Exists()) m.SetCurve(pts!);
            }
        }

        public static bool UsesNavmesh(List<MoveDescription2D?>? moves)
        {
            if (moves is null) return false;
            for (int i = 0; i < moves.Count; i++)
            {
                MoveDescription2D? m = moves[i];
                if (m.Exists() && m.UseNavmesh) return true;
            }
            return false;
        }

        /// <summary>A new list of <see cref="MoveDescription2D.Get"/> of every entry, in order; empty for an absent list.</summary>
        public static List<MoveDescription2D?> Clone(List<MoveDescription2D?>? moves)
        {
            var copies = new List<MoveDescription2D?>(moves?.Count ?? 0);
            if (moves is null) return copies;
            for (int i = 0; i < moves.Count; i++)
            {
                MoveDescription2D? m = moves[i];
                if (m.Exists()) copies.Add(m.Get());
            }
            return copies;
        }

        public static void InitMoves(List<MoveDescription2D?>? moves, MoveableActor2D actor)
        {
            if (moves is null) return;
            for (int i = 0; i < moves.Count; i++)
            {
                MoveDescription2D? m = moves[i];
                if (m.Exists()) m.OnInitModule(actor);
            }
        }
    }
#pragma warning restore CS1591
}
