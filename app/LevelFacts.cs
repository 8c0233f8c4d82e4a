using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// What a level holds, as the bot sees it when a run starts: its length (from the player's start to
/// the end point), its pickups that raise richness (good), lower it (bad) or take at least the
/// player's start richness in one touch (fatal: one of them at the start ends the run), its gates,
/// the fall zones under its gaps, the pads the player may take, its hazards (moving ones such as the
/// paint carts, wind machines and catwalks), its rivals with the range of their forward speeds, and
/// its name on the home screen.
/// </summary>
public readonly record struct LevelFacts(float Length, int Good, int Bad, int Fatal, int Gates, int Gaps, int Pads,
    int Carts, int Winds, int Catwalks, int Rivals, float RivalSpeedMin, float RivalSpeedMax, string Name)
{
    /// <summary>"1080 m, 150 good, 40 bad, 2 fatal, 9 gates, 2 gaps, 6 pads, 1 carts, 1 winds, 0 catwalks, 3 rivals at 20-25 m/s".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Length:0} m, {Good} good, {Bad} bad, {Fatal} fatal, {Gates} gates, {Gaps} gaps, {Pads} pads, {Carts} carts, {Winds} winds, {Catwalks} catwalks, "
        + $"{Rivals} rivals at {RivalSpeedMin:0.#}-{RivalSpeedMax:0.#} m/s");

    /// <summary>Counts from a view listed in full (<see cref="BotView.Refresh"/>) before the first pickup is taken.</summary>
    internal static LevelFacts Measure(World world, BotView view)
    {
        float start = view.Runner.Exists() ? view.Runner.richnessTarget : 0f;
        int good = 0, bad = 0, fatal = 0;
        foreach (BotPickup p in view.Pickups)
        {
            if (p.Richness > 0f) good++;
            else if (p.Richness < 0f && -p.Richness >= start) fatal++;
            else if (p.Richness < 0f) bad++;
        }
        EndPointControl? end = world.FindFirst<EndPointControl>();
        float length = view.Player.Exists() && end.Exists() ? end.SceneObject.Transform.Position.Z - view.Player.SceneObject.Transform.Position.Z : 0f;
        var gates = new List<GateChoice>();
        world.FindAll(gates);
        var rivals = new List<AIControl>();
        world.FindAll(rivals);
        float slowest = rivals.Count == 0 ? 0f : rivals.Min(r => r.m_forwardSpeedMin);
        float fastest = rivals.Count == 0 ? 0f : rivals.Max(r => r.m_forwardSpeedMax);
        HomeScreen? home = world.FindFirst<HomeScreen>();
        return new LevelFacts(length, good, bad, fatal, gates.Count, view.DeadlyCount, view.PadCount,
            Count<MovingHazard>(world), Count<WindMachine>(world), Count<Catwalk>(world), rivals.Count, slowest, fastest,
            home.Exists() ? home.LevelName : "");
    }

    private static int Count<T>(World world) where T : class => world.FindAll<T>().Count;
}
