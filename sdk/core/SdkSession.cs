using Engine;
using Engine.Diagnostics;

namespace VorlaSDK;

/// <summary>
/// The world the SDK's static state belongs to. The SDK keeps a few statics (the registered
/// managers, the runners' instances); when an SDK behaviour first wakes up in a different world
/// (a new run, the next test) they are reset, and so is every static that subscribed to
/// <see cref="Resetting"/> (game statics such as a global score).
/// </summary>
public static class SdkSession
{
    private static WeakReference<World>? _world;

    // Errors raised while no world was known; the next world entered logs them.
    private static readonly List<string> Undelivered = new();

    /// <summary>Raised when the SDK's statics are reset for a new world, after the SDK's own.</summary>
    public static event Action? Resetting;

    /// <summary>The world the statics belong to now, or null.</summary>
    public static World? World => _world is not null && _world.TryGetTarget(out World? w) ? w : null;

    /// <summary>The debug log of the current world, or null when there is none yet.</summary>
    public static Log? Log => World?.Log;

    /// <summary>Makes <paramref name="world"/> the current one, resetting every static first if it is new.</summary>
    public static void Enter(World world)
    {
        if (ReferenceEquals(World, world)) return;
        _world = new WeakReference<World>(world);
        SystemManager.ResetStatics();
        ActorManager.ResetStatics();
        TickTaskRunner.instance = null;
        PhysxTickTaskRunner.instance = null;
        LateTickTaskRunner.instance = null;
        AppTaskRunner.instance = null;
        Resetting?.Invoke();
        for (int i = 0; i < Undelivered.Count; i++) world.Log.Error(Undelivered[i]);
        Undelivered.Clear();
    }

    /// <summary>
    /// Writes a debug error to <paramref name="log"/>, else to the current world's log; with neither
    /// it is kept and written to the log of the next world entered, so it is never lost.
    /// </summary>
    public static void ReportError(Log? log, string message)
    {
        log ??= Log;
        if (log is not null) log.Error(message);
        else Undelivered.Add(message);
    }
}
