/// <summary>One report as <see cref="MemoryAnalytics"/> keeps it; <see cref="LevelComplete"/> and <see cref="Score"/> are null for a game start.</summary>
public sealed record AnalyticsReport(string Event, string LevelNumber, bool? LevelComplete, float? Score)
{
    public const string GameStartedEvent = "gameStarted";
    public const string GameFinishedEvent = "gameFinished";
}
