using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;

namespace Host.Recording;

/// <summary>
/// How a run ended: frames run, the active scene and its result, every change of the result on the
/// way, the game's details (<see cref="IOutcomeDetails"/>: its runners, their scores) and a digest of
/// every object's placement. Two runs with the same outcome went the same way to the last bit of
/// every transform.
/// </summary>
/// <param name="Frames">Frames run.</param>
/// <param name="Scene">The active scene at the end.</param>
/// <param name="Result">The game's result word at the end.</param>
/// <param name="Results">Each change of the result word or the scene.</param>
/// <param name="Details">What the game adds.</param>
/// <param name="Digest">A hash of every object's placement (<see cref="WorldDigest"/>).</param>
public sealed record RunOutcome(int Frames, string Scene, string Result, IReadOnlyList<ResultChange> Results, IOutcomeDetails Details, string Digest)
{
    /// <summary>The outcome of the run in <paramref name="world"/> now.</summary>
    /// <param name="world">The world at the end of the run.</param>
    /// <param name="frames">Frames run.</param>
    /// <param name="results">Each change of the result word on the way.</param>
    /// <param name="game">What the game adds to its recordings.</param>
    public static RunOutcome Capture(World world, int frames, IReadOnlyList<ResultChange> results, GameRecording game)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(game);
        // A run of no frames still has a result: where it stands after the boot.
        string result = results.Count > 0 ? results[^1].Result : game.CreateResultProbe().Read(world);
        return new RunOutcome(frames, world.Scenes.ActiveScene.Name, result, results.ToArray(), game.CaptureDetails(world), WorldDigest(world));
    }

    /// <summary>A hash of every object's name, active flag, world position and rotation and local scale, in creation order.</summary>
    /// <param name="world">The world.</param>
    public static string WorldDigest(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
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
            hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(numbers));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    /// <summary>Every compared item, this outcome against <paramref name="recorded"/>.</summary>
    /// <param name="recorded">The recording's outcome.</param>
    public IReadOnlyList<OutcomeItem> CompareWith(RunOutcome recorded)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        var items = new List<OutcomeItem>
        {
            new("frames", Text(Frames), Text(recorded.Frames)),
            new("scene", Scene, recorded.Scene),
            new("result", Result, recorded.Result),
            new("result changes", Describe(Results), Describe(recorded.Results)),
        };
        items.AddRange(Details.CompareWith(recorded.Details));
        items.Add(new OutcomeItem("world digest", Digest, recorded.Digest));
        return items;
    }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteString("scene", Scene);
        w.WriteString("result", Result);
        w.WriteStartArray("results");
        foreach (ResultChange c in Results)
        {
            w.WriteStartArray();
            w.WriteNumberValue(c.Frame);
            w.WriteStringValue(c.Scene);
            w.WriteStringValue(c.Result);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        Details.Write(w);
        w.WriteString("digest", Digest);
        w.WriteEndObject();
    }

    /// <exception cref="FormatException">The end line is not an outcome.</exception>
    internal static RunOutcome Read(JsonElement e, GameRecording game)
    {
        try
        {
            var results = new List<ResultChange>();
            foreach (JsonElement c in e.GetProperty("results").EnumerateArray())
                results.Add(new ResultChange(c[0].GetInt32(), c[1].GetString()!, c[2].GetString()!));
            IOutcomeDetails details = game.ReadDetails(e);
            return new RunOutcome(e.GetProperty("frames").GetInt32(), e.GetProperty("scene").GetString()!, e.GetProperty("result").GetString()!,
                results, details, e.GetProperty("digest").GetString()!);
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new FormatException($"the end line is not a run's outcome ({x.Message})", x);
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Describe(IReadOnlyList<ResultChange> results) =>
        results.Count == 0 ? "none" : string.Join(", ", results.Select(c => $"{c.Result} at frame {c.Frame} on {c.Scene}"));
}
