using System.Globalization;
using System.Text;
using System.Text.Json;

namespace App.Tests.Stories;

/// <summary>
/// A new player's first session through the real game process, headless, worked by the input script
/// with keys alone: seven runs of the first level started with Space, each lost on the straight line
/// and retried with Enter, bank five coins each; the wardrobe is opened with Tab and Enter and
/// sunglasses bought; the next run is started, paused and resumed with P; sound and music are turned
/// off in the settings reached from the pause panel; the home screen's Escape asks, and Yes quits.
/// A second process on the same data directory finds the preference file as it was left.
/// <para>The same script is cut at the moments in between (each cut a fresh player of its own), so
/// each step is seen in the summary's <c>state=</c> and <c>coins=</c> and in the file. The frames
/// follow the shipped first level: a straight run loses it by frame 1200 after the start.</para>
/// </summary>
public sealed class NewPlayerScriptStoryTests : IDisposable
{
    private const int Losses = 7;
    private const int Cycle = 1500;
    private const int Shopping = Losses * Cycle + 100;

    private readonly TempDirectory _dirs = new();

    public void Dispose() => _dirs.Dispose();

    private static string Script()
    {
        var s = new StringBuilder();
        for (int k = 0; k < Losses; k++)
        {
            int b = k * Cycle;
            // Space starts; the failure panel's first Enter shows the focus on retry, the second presses it.
            s.Append(CultureInfo.InvariantCulture, $"Space@{b + 5} Enter@{b + 1390} Enter@{b + 1400} ");
        }
        int f = Shopping;
        // Home: Tab to the bank, the hanger; Enter opens the wardrobe on its close button; three Tabs to
        // HEAD, Enter; two Tabs to the first card (the sunglasses, 30), Enter buys and wears; Escape closes.
        s.Append(CultureInfo.InvariantCulture, $"Tab@{f + 10} Tab@{f + 15} Enter@{f + 20} Tab@{f + 30} Tab@{f + 35} Tab@{f + 40} Enter@{f + 45} Tab@{f + 50} Tab@{f + 55} Enter@{f + 60} Escape@{f + 70} ");
        // The next run: Space, P pauses, P resumes.
        s.Append(CultureInfo.InvariantCulture, $"Space@{f + 100} P@{f + 200} P@{f + 260} ");
        // P again, two Tabs to settings, Enter; SOUND is focused: Enter; Tab to MUSIC, Enter; Escape back to the pause.
        s.Append(CultureInfo.InvariantCulture, $"P@{f + 300} Tab@{f + 310} Tab@{f + 315} Enter@{f + 320} Enter@{f + 330} Tab@{f + 335} Enter@{f + 340} Escape@{f + 350} ");
        // Three Tabs to home, Enter; Escape asks before quitting, Tab to Yes, Enter.
        s.Append(CultureInfo.InvariantCulture, $"Tab@{f + 360} Tab@{f + 365} Tab@{f + 370} Enter@{f + 375} Escape@{f + 400} Tab@{f + 410} Enter@{f + 415}");
        return s.ToString();
    }

    private Task<HostRun> Run(string data, int frames, string? script)
    {
        var environment = new Dictionary<string, string>();
        if (script is not null) environment[RunwayRushGame.Description.InputScriptVariable] = script;
        return AppProcess.Run(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data], _dirs.Dir("cwd"), environment: environment);
    }

    private static string Field(HostRun run, string name)
    {
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        string line = run.Output.Split('\n').Single(l => l.StartsWith("headless ", StringComparison.Ordinal));
        Assert.Contains(" errors=0 exceptions=0 ", line);
        string part = line.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal));
        return part[(name.Length + 1)..].TrimEnd('\r');
    }

    private static Dictionary<string, string> Saved(string data)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    [Fact]
    public async Task A_new_player_does_it_all_with_scripted_keys_and_a_second_process_finds_it_as_left()
    {
        string script = Script();
        int f = Shopping;
        (string Step, int Frames, string State, int Coins)[] cuts =
        [
            ("1-3. the first level started with Space, lost, its coins in the bank", 1380, "lost", 5),
            ("3. seven runs banked", f, "home", Losses * 5),
            ("4. sunglasses bought in the wardrobe", f + 65, "wardrobe", Losses * 5 - 30),
            ("5. the next run started", f + 150, "playing", Losses * 5 - 30),
            ("6. paused", f + 220, "paused", Losses * 5 - 30),
            ("6. resumed", f + 280, "playing", Losses * 5 - 30),
            ("7. in the settings, sound and music off", f + 345, "settings", Losses * 5 - 30),
        ];
        string[] dirs = cuts.Select(c => _dirs.Dir(Guid.NewGuid().ToString("N"))).ToArray();
        string player = _dirs.Dir("player");
        Task<HostRun>[] runs = cuts.Select((c, i) => Run(dirs[i], c.Frames, script)).Append(Run(player, f + 2000, script)).ToArray();
        HostRun[] done = await Task.WhenAll(runs);

        for (int i = 0; i < cuts.Length; i++)
        {
            (string step, int frames, string state, int coins) = cuts[i];
            HostRun run = done[i];
            Assert.True(Field(run, "state") == state, $"{step}: state={Field(run, "state")}, expected {state}");
            Assert.True(Field(run, "coins") == coins.ToString(CultureInfo.InvariantCulture), $"{step}: coins={Field(run, "coins")}, expected {coins}");
            Dictionary<string, string> saved = Saved(dirs[i]);
            Assert.True(saved["coins"] == coins.ToString(CultureInfo.InvariantCulture), $"{step}: the file's coins are {saved["coins"]}");
            bool bought = frames > f + 60;
            Assert.True(!bought || saved["wardrobe"] == "\"v1;character=ruby;owned=sunglasses;worn=sunglasses\"", $"{step}: the file's wardrobe is {saved.GetValueOrDefault("wardrobe")}");
        }
        Dictionary<string, string> silenced = Saved(dirs[^1]);
        Assert.Equal(("1", "0"), (silenced[GameAudio.MutedKey], silenced[GameSettings.MusicOnKey]));

        // 8. The whole script: Yes on the question quits the game at once, long before its frames are up.
        HostRun session = done[^1];
        Assert.Equal((f + 416).ToString(CultureInfo.InvariantCulture), Field(session, "frames"));
        Assert.Equal("home", Field(session, "state"));
        Dictionary<string, string> left = Saved(player);
        Assert.Equal("\"v1;character=ruby;owned=sunglasses;worn=sunglasses\"", left["wardrobe"]);
        Assert.Equal(("1", "0", "5"), (left[GameAudio.MutedKey], left[GameSettings.MusicOnKey], left["coins"]));

        // 9. A second process on the same data directory: home, the same bank, the file as it was left.
        HostRun restart = await Run(player, 60, script: null);
        Assert.Equal(("home", "5"), (Field(restart, "state"), Field(restart, "coins")));
        Assert.Equal(left.OrderBy(p => p.Key), Saved(player).OrderBy(p => p.Key));
    }
}
