using System.Text.Json;
using Engine;
using Host;
using Host.Recording;

namespace App.Recording;

/// <summary>
/// What Runway Rush adds to its recordings: the header's <c>level</c> (the <c>--level</c> start, which a
/// replay takes again), <c>bot</c> and <c>playAll</c> (for the reader: what played it); the result word
/// of <see cref="RunResult"/>; and the runners at the end (<see cref="RunnerOutcome"/>).
/// </summary>
public sealed class RunnerRecording : GameRecording
{
    /// <inheritdoc/>
    public override void WriteHeader(Utf8JsonWriter writer, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(options);
        if (options.TryGet(RunnerOptions.Level, out int level)) writer.WriteNumber("level", level);
        else writer.WriteNull("level");
#pragma warning disable CA1308 // the mode as the command line writes it
        if (options.TryGet(RunnerOptions.Bot, out BotMode bot)) writer.WriteString("bot", bot.ToString().ToLowerInvariant());
#pragma warning restore CA1308
        else writer.WriteNull("bot");
        writer.WriteBoolean("playAll", options.Has(RunnerOptions.PlayAll));
    }

    /// <summary>Checks <c>level</c>, <c>bot</c> and <c>playAll</c>; the replay starts at the recorded level.</summary>
    public override HostOptions ReadHeader(JsonElement header, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        JsonElement level = header.GetProperty("level");
        JsonElement bot = header.GetProperty("bot");
        if (bot.ValueKind != JsonValueKind.Null) _ = bot.GetString();
        _ = header.GetProperty("playAll").GetBoolean();
        if (level.ValueKind == JsonValueKind.Null) return options.Without(RunnerOptions.Level);
        // --level takes build indices from 0; the recorder writes nothing else.
        if (level.ValueKind != JsonValueKind.Number || !level.TryGetInt32(out int index) || index < 0)
            throw new FormatException($"its header names level {level.GetRawText()}, and a level is a build index of 0 or more");
        return options.With(RunnerOptions.Level, index);
    }

    /// <inheritdoc/>
    public override IResultProbe CreateResultProbe() => new RunResult();

    /// <inheritdoc/>
    public override IOutcomeDetails CaptureDetails(World world) => RunnerOutcome.Capture(world);

    /// <inheritdoc/>
    public override IOutcomeDetails ReadDetails(JsonElement outcome) => RunnerOutcome.Read(outcome);
}
