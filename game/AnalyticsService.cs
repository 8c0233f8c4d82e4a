using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Where the game finds the analytics SDK of a world. The host attaches one before booting (the
/// desktop build a <see cref="JsonLinesAnalytics"/> in the data directory); headless tests attach
/// a <see cref="MemoryAnalytics"/>. Kept per world so that worlds running one after another never
/// report into each other's SDK.
/// </summary>
public static class AnalyticsService
{
    private static readonly ConditionalWeakTable<World, IAnalyticsSdk> Attached = new();

    /// <summary>Makes <paramref name="sdk"/> the analytics SDK of <paramref name="world"/>, replacing any earlier one.</summary>
    public static void Attach(World world, IAnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sdk);
        Attached.AddOrUpdate(world, sdk);
    }

    /// <summary>Removes the analytics SDK of <paramref name="world"/>, if any.</summary>
    public static void Detach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Attached.Remove(world);
    }

    /// <summary>The analytics SDK of <paramref name="world"/>, or null when none is attached.</summary>
    public static IAnalyticsSdk? Get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Attached.TryGetValue(world, out IAnalyticsSdk? sdk) ? sdk : null;
    }
}
