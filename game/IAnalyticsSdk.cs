/// <summary>
/// The publisher's analytics SDK: the two reports the game sends. Level numbers are the shown
/// numbers as decimal text. Implementations must not throw into the game.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>A level started.</summary>
    void GameStarted(string levelNumber);

    /// <summary>A level ended: won (<paramref name="levelComplete"/>) or retried, with the score at that moment.</summary>
    void GameFinished(bool levelComplete, float score, string levelNumber);
}
