using System.Globalization;
using Engine;
using VorlaSDK.Pickables;

/// <summary>
/// Reports level start and level end to the publisher's analytics SDK (found through
/// <see cref="AnalyticsService"/>) by listening to its level manager's events. Runs its creation
/// before the level manager's, so the launch's first level start is heard.
/// </summary>
[ExecutionOrder(-100)]
public class SDKAnalyticsControl : Behaviour
{
    /// <summary>The level manager whose events are reported.</summary>
    public LevelManager? man;

    private LevelManager? _listeningTo;

    protected override void OnCreate()
    {
        World.Persist(SceneObject);
        if (!man.Exists())
            throw new InvalidOperationException($"SDKAnalyticsControl '{SceneObject.Name}' needs its level manager in the field man; no level reports are sent.");
        _listeningTo = man;
        man.OnStartLevel += OnLevelStarted;
        man.OnCompleteLevel += OnLevelCompleted;
        man.OnReloadLevel += OnLevelReloaded;
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is null) return;
        _listeningTo.OnStartLevel -= OnLevelStarted;
        _listeningTo.OnCompleteLevel -= OnLevelCompleted;
        _listeningTo.OnReloadLevel -= OnLevelReloaded;
        _listeningTo = null;
    }

    private void OnLevelStarted(int lvNum)
    {
        Sdk()?.GameStarted(lvNum.ToString(CultureInfo.InvariantCulture));
        World.Log.Info($"<color='green'>Level started: {lvNum}</color>");
    }

    private void OnLevelCompleted(int lvNum)
    {
        float score = StatAbsorber.Score;
        Sdk()?.GameFinished(true, score, lvNum.ToString(CultureInfo.InvariantCulture));
        World.Log.Info($"<color='green'>Level {lvNum} completed with score: {score.ToString(CultureInfo.InvariantCulture)}</color>");
    }

    private void OnLevelReloaded(int lvNum)
    {
        float score = StatAbsorber.Score;
        Sdk()?.GameFinished(false, score, lvNum.ToString(CultureInfo.InvariantCulture));
        World.Log.Info($"<color='green'>Level {lvNum} failed with score: {score.ToString(CultureInfo.InvariantCulture)}</color>");
    }

    private IAnalyticsSdk? Sdk()
    {
        IAnalyticsSdk? sdk = AnalyticsService.Get(World);
        if (sdk is null)
            World.Log.WarningOnce("SDKAnalyticsControl.NoSdk", "No analytics SDK is attached to the world; level reports are dropped.");
        return sdk;
    }
}
