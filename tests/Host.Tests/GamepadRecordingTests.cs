/*
 * Runs the tiny game headless under scripted input, records the run to a file, then replays the
 * file and compares the outcome. The boot scene is replaced by a single PadMover, so the gamepad
 * decides where the object ends and a lost pad change shows up as a different world digest. Edited
 * copies of a recording cover two further cases: one with the pad's changes cut out, and one whose
 * header is marked version 1.
 */
using System.Text.RegularExpressions;
using Host.Recording;

namespace Host.Tests;

/// <summary>
/// Recordings carry the gamepads: a run steered by a pad (from the input script) records its
/// changes and replays to the same placement, which it would not without them; a recording of the
/// format before gamepads still replays.
/// </summary>
public sealed class GamepadRecordingTests : IDisposable
{
    private const string Mover = """{"objects": [{"name": "Mover", "components": [{"type": "PadMover"}]}]}""";

    private readonly TinyGame _game = new();

    public GamepadRecordingTests()
    {
        // Overwrites the boot scene that TinyGame's constructor wrote, so it has to happen before
        // the first run.
        _game.Write("scenes/boot.json", Mover);
    }

    public void Dispose() => _game.Dispose();

    private static GameDescription Game => TinyGame.Plain with { ContentAssemblies = [typeof(PadMover).Assembly] };

    private static Dictionary<string, string> Script(string script) => new() { [Game.InputScriptVariable] = script };

    [Fact]
    public void A_run_worked_with_a_gamepad_records_its_changes_and_replays_to_the_same_place()
    {
        string file = _game.NewFile("pad.jsonl");
        HostedRun recorded = _game.Run(Game, ["--headless", "--frames", "20", "--record", file, "--data-dir", _game.DataDir],
            variables: Script("pad:A@2 pad:LeftX=-0.5@3 pad:RightTrigger=0.25@4 pad:Start@6 pad:LeftX=0@9"));
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);
        string text = File.ReadAllText(file);
        Assert.StartsWith("""{"recording":"CoinDash","version":2,""", text, StringComparison.Ordinal);
        // The script names neither a connect nor a release of A, yet both must be in the file:
        // "pad:A@2" alone has to give a down and an up.
        foreach (string op in new[] { """["padconnect",0]""", """["paddown",0,"A"]""", """["padup",0,"A"]""", """["padaxis",0,"LeftX",-0.5]""", """["padaxis",0,"RightTrigger",0.25]""", """["paddown",0,"Start"]""" })
            Assert.Contains(op, text, StringComparison.Ordinal);

        // No script variable is passed to the replay, so the pad's changes can come from the file
        // alone.
        HostedRun replayed = _game.Run(Game, ["--headless", "--replay", file]);
        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        Assert.Contains("replay: matches the recording", replayed.Output, StringComparison.Ordinal);

        // Without the pad's changes the mover ends elsewhere, and the replay says so.
        string stripped = _game.NewFile("stripped.jsonl");
        // Each pad op goes together with its leading comma, so a list such as
        // [["padconnect",0],["paddown",0,"A"]] shrinks to [] and the line stays readable JSON.
        File.WriteAllText(stripped, Regex.Replace(text, @",?\[""pad[a-z]+"",[^\]]*\]", ""));
        HostedRun without = _game.Run(Game, ["--headless", "--replay", stripped]);
        // The stripped file still loads and runs; it is the outcome that differs, hence Faulted
        // and not Usage.
        Assert.Equal(ExitCodes.Faulted, without.ExitCode);
        Assert.Contains("replay: world digest: ", without.Output, StringComparison.Ordinal);
        Assert.Contains("(recorded: ", without.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_of_the_format_before_gamepads_still_replays()
    {
        string file = _game.NewFile("v2.jsonl");
        Assert.Equal(ExitCodes.Success, _game.Run(Game, ["--headless", "--frames", "12", "--record", file, "--data-dir", _game.DataDir], variables: Script("F1@3 click:10,20@5")).ExitCode);
        string[] lines = File.ReadAllLines(file);
        // Relabelling the file as version 1 depends on this: with a key and a click but no pad op,
        // its body also fits the older format.
        Assert.DoesNotContain("\"pad", string.Join('\n', lines), StringComparison.Ordinal);
        lines[0] = lines[0].Replace("\"version\":2", "\"version\":1", StringComparison.Ordinal);
        string old = _game.NewFile("v1.jsonl");
        File.WriteAllLines(old, lines);

        RunRecording recording = RunRecording.Load(old, Game);
        HostedRun replayed = _game.Run(Game, ["--headless", "--replay", old]);

        Assert.Equal(1, recording.Header.Version);
        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        Assert.Contains("replay: matches the recording", replayed.Output, StringComparison.Ordinal);
    }
}
