namespace App;

/// <summary>
/// One attempt at a level: the shown level number, the scene, how it ended, the seconds from the
/// first tap to the result, the coins and the dress state at that moment, and which attempt at
/// this level in a row it was (1 for the first); for a level that could not be loaded, why, as
/// the loader words it. <see cref="Richness"/> is the player's richness at the result and
/// <see cref="LowestRichness"/> the lowest it fell to on the way (how near the run came to ending);
/// <see cref="Facts"/> what the level holds.
/// </summary>
public sealed record BotAttempt(int Level, string Scene, int BuildIndex, BotOutcome Outcome, double Seconds, int Coins, string Dress, int Attempt, string? Problem = null)
{
    public float Richness { get; init; }

    public float LowestRichness { get; init; }

    public LevelFacts Facts { get; init; }

    public bool Won => Outcome == BotOutcome.Won;
}
