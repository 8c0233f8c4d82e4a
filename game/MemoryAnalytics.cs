/// <summary>An analytics SDK that keeps its reports in memory, in order: for tests and tools.</summary>
public sealed class MemoryAnalytics : IAnalyticsSdk
{
    public List<AnalyticsReport> Reports { get; } = new();

    public void GameStarted(string levelNumber) =>
        Reports.Add(new AnalyticsReport(AnalyticsReport.GameStartedEvent, levelNumber, null, null));

    public void GameFinished(bool levelComplete, float score, string levelNumber) =>
        Reports.Add(new AnalyticsReport(AnalyticsReport.GameFinishedEvent, levelNumber, levelComplete, score));
}
