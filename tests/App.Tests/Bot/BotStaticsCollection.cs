namespace App.Tests.Bot;

/// <summary>
/// Bot runs play whole games, which share the game's statics (the live level manager and HUD);
/// they run one at a time, apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BotStaticsCollection
{
    public const string Name = "Bot runs";
}
