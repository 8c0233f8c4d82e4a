using System.Text.Json;

namespace App.Tests.Wardrobe;

/// <summary>
/// The shipped game through the real host, headless, worked with clicks from the input script; the
/// preference file is read after each run. Positions are the shipped layout's on the headless
/// 1080 × 1920 screen, from the bottom-left corner.
/// </summary>
[Collection(Bot.BotStaticsCollection.Name)]
public sealed class WardrobeScriptTests : IDisposable
{
    // The home screen's hanger and bank; the wardrobe's close button, its tabs and the first row of cards.
    private const string Hanger = "click:151,900";
    private const string Bank = "click:860,1799";
    private const string Close = "click:980,1831";
    private const string HeadTab = "click:665,814";
    private const string BackTab = "click:915,814";
    private static readonly string[] FirstRow = ["click:198,578", "click:540,578", "click:882,578"];

    private readonly TempDirectory _dirs = new();

    public void Dispose() => _dirs.Dispose();

    private string DataWith(string values)
    {
        string data = _dirs.Dir(Guid.NewGuid().ToString("N"));
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\": 2, \"values\": {" + values + "}}");
        return data;
    }

    /// <summary>The entries at frames 10, 14, 18, ...: four frames apart, so each click's panel is laid out before the next.</summary>
    private static string Script(params string[] clicks) => string.Join(' ', clicks.Select((c, i) => $"{c}@{10 + 4 * i}"));

    private HostRun Run(string data, string script, int frames = 80)
    {
        HostRun run = HostRun.Start(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data],
            _dirs.Dir("cwd"), AppContext.BaseDirectory, variables: new Dictionary<string, string> { [RunwayRushGame.Description.InputScriptVariable] = script });
        Assert.True(run.ExitCode == ExitCodes.Success, run.Output + run.Error);
        Assert.Contains(" errors=0 exceptions=0 ", run.Output);
        return run;
    }

    private static (int Coins, string Wardrobe, int Level) Saved(string data)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        JsonElement values = doc.RootElement.GetProperty("values");
        return (values.GetProperty("coins").GetInt32(),
            values.TryGetProperty("wardrobe", out JsonElement w) ? w.GetString()! : "",
            values.GetProperty("curRealLevelNum").GetInt32());
    }

    private static string Analytics(string data) => File.ReadAllText(Path.Combine(data, "analytics.jsonl"));

    [Fact]
    public void Buying_wearing_taking_off_and_a_purchase_too_dear_are_in_the_file_and_a_restart_keeps_them()
    {
        string data = DataWith("\"coins\": 100");

        // Sunglasses (30) and the bow (50) bought, the cap (70) too dear for the 20 left, the bow taken off.
        Run(data, Script(Hanger, HeadTab, FirstRow[0], FirstRow[1], FirstRow[2], FirstRow[1], Close));

        Assert.Equal((20, "v1;character=ruby;owned=sunglasses,bow;worn=", 2), Saved(data));
        // The clicks never started the level: the run's only report is the level's start.
        Assert.DoesNotContain("gameFinished", Analytics(data));

        // Restarted: the sunglasses are still owned, so a click wears them for nothing; the cap still costs too much.
        Run(data, Script(Bank, HeadTab, FirstRow[0], FirstRow[2]));

        Assert.Equal((20, "v1;character=ruby;owned=sunglasses,bow;worn=sunglasses", 2), Saved(data));
    }

    [Fact]
    public void A_damaged_saved_wardrobe_is_kept_aside_with_a_warning_and_the_bank_still_buys()
    {
        string data = DataWith("\"coins\": 95, \"wardrobe\": \"not a wardrobe at all\"");

        HostRun run = Run(data, Script(Hanger, BackTab, FirstRow[0]));

        Assert.Contains("The saved wardrobe wardrobe=\"not a wardrobe at all\" cannot be read", run.Error + run.Output);
        Assert.Equal((5, "v1;character=ruby;owned=backpack;worn=backpack", 2), Saved(data));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal("not a wardrobe at all", doc.RootElement.GetProperty("values").GetProperty("wardrobeDamaged").GetString());
    }
}
