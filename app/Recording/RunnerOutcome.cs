/*
 * Carries the runners' final state between a live world, a recording's end line and a comparison
 * of two runs. Capture builds an instance from the world and Read builds one from JSON, so both
 * sources end in the same list of RunnerState. Write emits the fields that Read looks up by name,
 * so the two must change together. CompareWith turns two instances into pairs of text, this run's
 * first and the recorded one's second.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Host.Recording;

namespace App.Recording;

/// <summary>What Runway Rush adds to a run's outcome: each runner's position, richness and death.</summary>
public sealed class RunnerOutcome : IOutcomeDetails
{
    /// <summary>An outcome of these runners.</summary>
    public RunnerOutcome(IReadOnlyList<RunnerState> runners) => Runners = runners ?? throw new ArgumentNullException(nameof(runners));

    /// <summary>The runners in the order the world lists them.</summary>
    public IReadOnlyList<RunnerState> Runners { get; }

    /// <summary>The runners of <paramref name="world"/> now.</summary>
    public static RunnerOutcome Capture(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var runners = new List<RunnerState>();
        foreach (RunnerActor actor in world.FindAll<RunnerActor>())
        {
            bool player = actor.SceneObject.GetComponent<PlayerControl>() is not null;
            // Death is kept on whichever control component the runner has, so both are asked; a
            // runner with neither counts as a living rival.
            bool dead = actor.SceneObject.GetComponent<PlayerControl>() is { IsDead: true } || actor.SceneObject.GetComponent<AIControl>() is { isDead: true };
            runners.Add(new RunnerState(actor.SceneObject.Name, player ? "player" : "rival", actor.Transform.Position, actor.richness, actor.richnessTarget, dead));
        }
        return new RunnerOutcome(runners);
    }

    /// <summary>The runners of an end line's outcome object.</summary>
    /// <exception cref="KeyNotFoundException">A field is missing.</exception>
    /// <exception cref="InvalidOperationException">A field has the wrong JSON type.</exception>
    public static RunnerOutcome Read(JsonElement outcome)
    {
        var runners = new List<RunnerState>();
        foreach (JsonElement r in outcome.GetProperty("runners").EnumerateArray())
        {
            JsonElement p = r.GetProperty("position");
            // Position is read by index in the order X, Y, Z, the order in which Write emits it.
            runners.Add(new RunnerState(r.GetProperty("name").GetString()!, r.GetProperty("role").GetString()!,
                new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()),
                r.GetProperty("richness").GetSingle(), r.GetProperty("target").GetSingle(), r.GetProperty("dead").GetBoolean()));
        }
        return new RunnerOutcome(runners);
    }

    /// <inheritdoc/>
    public void Write(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Writes a named property, so the caller must already have the outcome object open; it is
        // left open here.
        writer.WriteStartArray("runners");
        foreach (RunnerState r in Runners)
        {
            writer.WriteStartObject();
            writer.WriteString("name", r.Name);
            writer.WriteString("role", r.Role);
            writer.WriteStartArray("position");
            writer.WriteNumberValue(r.Position.X);
            writer.WriteNumberValue(r.Position.Y);
            writer.WriteNumberValue(r.Position.Z);
            writer.WriteEndArray();
            writer.WriteNumber("richness", r.Richness);
            writer.WriteNumber("target", r.RichnessTarget);
            writer.WriteBoolean("dead", r.Dead);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>The number of runners, then each runner of both.</summary>
    public IReadOnlyList<OutcomeItem> CompareWith(IOutcomeDetails recorded)
    {
        // Null or details of another type count as no runners, which leaves just the count item,
        // such as 3 against 0.
        IReadOnlyList<RunnerState> theirs = (recorded as RunnerOutcome)?.Runners ?? [];
        var items = new List<OutcomeItem> { new("runners", Text(Runners.Count), Text(theirs.Count)) };
        // Runners pair by list position, not by name. With 3 here and 2 recorded, runners 1 and 2
        // are compared and the third shows only in the count.
        for (int i = 0; i < Math.Min(Runners.Count, theirs.Count); i++)
            items.Add(new OutcomeItem($"runner {i + 1}", Describe(Runners[i]), Describe(theirs[i])));
        return items;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The round-trip format keeps neighbouring floats apart: 0.1f gives 0.1, the next float up
    /// 0.10000001.
    /// </summary>
    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives, for example, "A (rival) at (1, 0, 2.5), richness 3 toward 4, dead"; the last word is
    /// left out for the living.
    /// </summary>
    private static string Describe(RunnerState r) =>
        $"{r.Name} ({r.Role}) at ({Text(r.Position.X)}, {Text(r.Position.Y)}, {Text(r.Position.Z)}), richness {Text(r.Richness)} toward {Text(r.RichnessTarget)}{(r.Dead ? ", dead" : "")}";
}
