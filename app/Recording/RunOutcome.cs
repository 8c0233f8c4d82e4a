/*
 * Captures how a run ended, stores it as the JSON value of a recording's end line and compares two
 * such outcomes. Capture reads the live world; Write and Read carry the outcome through the file
 * and must agree on property names and array order. CompareWith turns both sides into text and
 * OutcomeItem.Same compares those texts, so floats are formatted to survive the round trip
 * exactly. The generated record equality would not do instead, because it compares the Results and
 * Runners lists by reference.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;

namespace App.Recording;

/// <summary>One runner at the end of a run.</summary>
public sealed record RunnerState(string Name, string Role, Vector3 Position, float Richness, float RichnessTarget, bool Dead);

/// <summary>The frame (from 0) whose end first showed <see cref="Result"/> in <see cref="Scene"/>.</summary>
public sealed record ResultChange(int Frame, string Scene, string Result);

/// <summary>One compared item of a replay: the value replayed and the value recorded.</summary>
public sealed record OutcomeItem(string Name, string Replayed, string Recorded)
{
    /// <summary>
    /// Ordinal text equality, so a difference in case, or -0 against 0, makes the item differ.
    /// </summary>
    public bool Same => Replayed == Recorded;
}

/// <summary>
/// How a run ended: frames run, the active scene and its result, every change of the result on the
/// way, each runner's position, richness and death, and a digest of every object's placement. Two
/// runs with the same outcome went the same way to the last bit of every transform.
/// </summary>
public sealed record RunOutcome(int Frames, string Scene, string Result, IReadOnlyList<ResultChange> Results, IReadOnlyList<RunnerState> Runners, string Digest)
{
    public static RunOutcome Capture(World world, int frames, IReadOnlyList<ResultChange> results)
    {
        var runners = new List<RunnerState>();
        // CompareWith pairs runners by index, so the order in which they are found here is part of
        // the outcome.
        foreach (RunnerActor actor in world.FindAll<RunnerActor>())
        {
            // The role depends on PlayerControl alone: a runner without one is a rival, whether or
            // not it has an AIControl.
            bool player = actor.SceneObject.GetComponent<PlayerControl>() is not null;
            // Either control can report the death; a missing component fails its pattern and
            // counts as not dead.
            bool dead = actor.SceneObject.GetComponent<PlayerControl>() is { IsDead: true } || actor.SceneObject.GetComponent<AIControl>() is { isDead: true };
            runners.Add(new RunnerState(actor.SceneObject.Name, player ? "player" : "rival", actor.Transform.Position, actor.richness, actor.richnessTarget, dead));
        }
        // The list holds changes, not one entry per frame, so its last entry is the final result.
        // It is empty only if nothing was tracked, and the run then counts as waiting.
        string result = results.Count > 0 ? results[^1].Result : RunResult.Waiting;
        // RunResult.Changes hands out its own growing list, so the copy keeps later changes out of
        // this outcome.
        return new RunOutcome(frames, world.Scenes.ActiveScene.Name, result, results.ToArray(), runners, WorldDigest(world));
    }

    /// <summary>A hash of every object's name, active flag, world position and rotation and local scale, in creation order.</summary>
    public static string WorldDigest(World world)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Ten floats, 40 bytes: three for position, four for rotation, three for scale. Both
        // buffers are allocated outside the loop, since stackalloc inside it would take more stack
        // for each object.
        Span<float> numbers = stackalloc float[10];
        Span<byte> flag = stackalloc byte[1];
        foreach (SceneObject obj in world.Objects)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(obj.Name));
            flag[0] = obj.ActiveSelf ? (byte)1 : (byte)0;
            hash.AppendData(flag);
            Transform t = obj.Transform;
            Vector3 p = t.Position, s = t.LocalScale;
            Quaternion r = t.Rotation;
            numbers[0] = p.X; numbers[1] = p.Y; numbers[2] = p.Z;
            numbers[3] = r.X; numbers[4] = r.Y; numbers[5] = r.Z; numbers[6] = r.W;
            numbers[7] = s.X; numbers[8] = s.Y; numbers[9] = s.Z;
            // Hashes the raw bits rather than rounded values, so a change in the last bit of one
            // float changes the digest. Reordering the slots above would make digests in existing
            // recordings stop matching.
            hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(numbers));
        }
        // Keeps 16 hex digits, the first 8 of the hash's 32 bytes. Recorded digests have this
        // length, and Same compares the whole text.
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    /// <summary>Every compared item, this outcome against <paramref name="recorded"/>.</summary>
    public IReadOnlyList<OutcomeItem> CompareWith(RunOutcome recorded)
    {
        var items = new List<OutcomeItem>
        {
            new("frames", Text(Frames), Text(recorded.Frames)),
            new("scene", Scene, recorded.Scene),
            new("result", Result, recorded.Result),
            new("result changes", Describe(Results), Describe(recorded.Results)),
            new("runners", Text(Runners.Count), Text(recorded.Runners.Count)),
        };
        // Describes only runners present on both sides. With 3 replayed and 2 recorded, runners 1
        // and 2 are compared here and the third shows up only in the "runners" count above.
        for (int i = 0; i < Math.Min(Runners.Count, recorded.Runners.Count); i++)
            items.Add(new OutcomeItem($"runner {i + 1}", Describe(Runners[i]), Describe(recorded.Runners[i])));
        items.Add(new OutcomeItem("world digest", Digest, recorded.Digest));
        return items;
    }

    /// <summary>
    /// Writes only the value; RecordingWriter.WriteEnd has already written the "end" property name
    /// that RunRecording looks for.
    /// </summary>
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteString("scene", Scene);
        w.WriteString("result", Result);
        w.WriteStartArray("results");
        foreach (ResultChange c in Results)
        {
            // A change is stored as [frame, scene, result] without names, and Read picks the parts
            // by index, so the order must stay the same in both.
            w.WriteStartArray();
            w.WriteNumberValue(c.Frame);
            w.WriteStringValue(c.Scene);
            w.WriteStringValue(c.Result);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("runners");
        foreach (RunnerState r in Runners)
        {
            w.WriteStartObject();
            w.WriteString("name", r.Name);
            w.WriteString("role", r.Role);
            w.WriteStartArray("position");
            w.WriteNumberValue(r.Position.X);
            w.WriteNumberValue(r.Position.Y);
            w.WriteNumberValue(r.Position.Z);
            w.WriteEndArray();
            w.WriteNumber("richness", r.Richness);
            w.WriteNumber("target", r.RichnessTarget);
            w.WriteBoolean("dead", r.Dead);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("digest", Digest);
        w.WriteEndObject();
    }

    /// <exception cref="FormatException">The end line is not an outcome.</exception>
    internal static RunOutcome Read(JsonElement e)
    {
        // A missing property, a wrong JSON kind, a number that does not fit and a too short array
        // each throw a different exception; all of them become one FormatException, which
        // RunRecording.Line prefixes with the line number.
        try
        {
            var results = new List<ResultChange>();
            foreach (JsonElement c in e.GetProperty("results").EnumerateArray())
                results.Add(new ResultChange(c[0].GetInt32(), c[1].GetString()!, c[2].GetString()!));
            var runners = new List<RunnerState>();
            foreach (JsonElement r in e.GetProperty("runners").EnumerateArray())
            {
                JsonElement p = r.GetProperty("position");
                runners.Add(new RunnerState(r.GetProperty("name").GetString()!, r.GetProperty("role").GetString()!,
                    new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()),
                    r.GetProperty("richness").GetSingle(), r.GetProperty("target").GetSingle(), r.GetProperty("dead").GetBoolean()));
            }
            return new RunOutcome(e.GetProperty("frames").GetInt32(), e.GetProperty("scene").GetString()!, e.GetProperty("result").GetString()!,
                results, runners, e.GetProperty("digest").GetString()!);
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new FormatException($"the end line is not a run's outcome ({x.Message})", x);
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "R" gives text that parses back to the same float, so equal text means an equal value, and
    /// the invariant culture keeps the decimal point on every machine.
    /// </summary>
    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Changes at frames 0 and 12 read "waiting at frame 0 on A, running at frame 12 on A", so a
    /// change that comes one frame late already differs.
    /// </summary>
    private static string Describe(IReadOnlyList<ResultChange> results) =>
        results.Count == 0 ? "none" : string.Join(", ", results.Select(c => $"{c.Result} at frame {c.Frame} on {c.Scene}"));

    private static string Describe(RunnerState r) =>
        $"{r.Name} ({r.Role}) at ({Text(r.Position.X)}, {Text(r.Position.Y)}, {Text(r.Position.Z)}), richness {Text(r.Richness)} toward {Text(r.RichnessTarget)}{(r.Dead ? ", dead" : "")}";
}
