using System.Runtime.CompilerServices;
using Engine;
using Engine.Mathematics;
using VorlaSDK;

/// <summary>
/// The pauses several parts of the game can hold on one world at once (the pause panel, the
/// inspector's F3): time stops at the first hold, through the system manager when the world has one
/// (else by the time scale alone), and goes on only when the last hold is let go, so resuming one
/// leaves the other's pause in place.
/// </summary>
public static class PauseHolds
{
    private sealed class Holds
    {
        public readonly List<object> Holders = new();
        public bool ByManager;
        public float ScaleBefore = 1f;
    }

    private static readonly ConditionalWeakTable<World, Holds> ByWorld = new();

    /// <summary>Adds <paramref name="holder"/>'s pause; the first one stops time. Holding twice counts once.</summary>
    public static void Hold(World world, object holder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(holder);
        Holds holds = ByWorld.GetOrCreateValue(world);
        if (holds.Holders.Contains(holder)) return;
        holds.Holders.Add(holder);
        if (holds.Holders.Count > 1) return;
        holds.ByManager = HasManager(world);
        if (holds.ByManager)
        {
            SystemManager.Pause();
            return;
        }
        holds.ScaleBefore = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; the last one lets time go on. Nothing when it held none.</summary>
    public static void Release(World world, object holder)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ByWorld.TryGetValue(world, out Holds? holds) || !holds.Holders.Remove(holder) || holds.Holders.Count > 0) return;
        if (holds.ByManager && HasManager(world)) SystemManager.Resume();
        else world.Time.TimeScale = Maths.Approximately(holds.ScaleBefore, 0f) ? 1f : holds.ScaleBefore;
    }

    /// <summary>
    /// Drops <paramref name="holder"/>'s pause without touching time: for a holder that saw time
    /// started again by something else. Once no hold is left nothing is restored later.
    /// </summary>
    public static void Forget(World world, object holder)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ByWorld.TryGetValue(world, out Holds? holds)) holds.Holders.Remove(holder);
    }

    /// <summary>Whether <paramref name="holder"/> holds a pause on <paramref name="world"/>.</summary>
    public static bool Holding(World world, object holder) => ByWorld.TryGetValue(world, out Holds? holds) && holds.Holders.Contains(holder);

    /// <summary>How many pauses are held on <paramref name="world"/>.</summary>
    public static int Count(World world) => ByWorld.TryGetValue(world, out Holds? holds) ? holds.Holders.Count : 0;

    private static bool HasManager(World world) => SystemManager.Man is { } man && man.Exists() && ReferenceEquals(man.World, world);
}
