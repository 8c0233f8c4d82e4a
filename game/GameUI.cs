using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.UI;
using VorlaSDK;
using VorlaSDK.Pickables;

/// <summary>
/// The level's head-up display and result screens: the tap-to-play prompt, the progress bar
/// from the start to the end point, the coin counter, the level numbers, and the success and
/// failure panels with their next and retry buttons. One per level scene, reached statically.
/// </summary>
public class GameUI : Behaviour
{
    public const string LevelCompletedSuffix = " LEVEL COMPLETED";

    public SceneObject? tapToPlay;
    public UIText? coinTxt;
    public StatAbsorber? statAbsorber;
    public PickableStatTag? coinTag;
    public SceneObject? progGroup;
    public UIImage? progressSlider;
    public UIText? currentLevelTxt;
    public UIText? nextLevelTxt;

    /// <summary>The level's end point; the bar measures toward its transform and reads <see cref="IEndPointProgress"/> from it.</summary>
    public Behaviour? endPoint;
    public SceneObject? levelSuccess;
    public SceneObject? levelFailed;
    public UIText? N_levelCompletedText;
    public UIButton? retry;
    public UIButton? next;
    public float levelCompleteUIDelayAtEnd = 2f;
    public List<SceneObject?>? commonStuffsToHideOnLevelCompletion = new();

    [RuntimeOnly] public Transform? playerTr;
    [RuntimeOnly] public Transform? endPointTr;
    [RuntimeOnly] public float initDist;
    [RuntimeOnly, CanNotEdit] public bool gameStarted;

    private static GameUI? instance;

    private StatAbsorber? _listeningTo;
    private UIButton? _retryListenedTo;
    private UIButton? _nextListenedTo;

    static GameUI() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The level's game UI, or null.</summary>
    public static GameUI? Instance => instance.Exists() ? instance : null;

    /// <summary>Seconds from the player settling at its end spot to the success panel; 0 without a game UI.</summary>
    public static float LevelCompleteUIDelayAtEnd => Instance?.levelCompleteUIDelayAtEnd ?? 0f;

    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        instance = this;
        if (retry.Exists())
        {
            retry.AddClickListener(OnRetryClicked);
            _retryListenedTo = retry;
        }
        if (next.Exists())
        {
            next.AddClickListener(OnNextClicked);
            _nextListenedTo = next;
        }
        Hide(levelSuccess);
        Hide(levelFailed);
        gameStarted = false;
    }

    protected override IEnumerator? StartRoutine()
    {
        if (statAbsorber.Exists())
        {
            statAbsorber.OnStoreStats -= StatAbsorber_OnStoreStats;
            statAbsorber.OnStoreStats += StatAbsorber_OnStoreStats;
            _listeningTo = statAbsorber;
        }
        ShowCoins();
        playerTr = World.FindFirst<PlayerControl>()?.Transform;
        endPointTr = endPoint.Exists() ? endPoint.Transform : null;
        initDist = playerTr is not null && endPointTr is not null ? Vector3.Distance(playerTr.Position, endPointTr.Position) : 0f;
        UpdateProgress();
        Hide(progGroup);
        int current = LevelManager.CurLevelNum, following = LevelManager.NextLevelNum;
        if (currentLevelTxt.Exists()) currentLevelTxt.SetNumber(current);
        if (nextLevelTxt.Exists()) nextLevelTxt.SetNumber(following);
        yield return null;
    }

    protected override void OnFrame()
    {
        if (!gameStarted && (World.Input.GetMouseButtonDown(0) || RunnerKeys.StartPressed(World)))
        {
            gameStarted = true;
            Hide(tapToPlay);
            Show(progGroup);
        }
        UpdateProgress();
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null) _listeningTo.OnStoreStats -= StatAbsorber_OnStoreStats;
        _listeningTo = null;
    }

    protected override void OnDestroy()
    {
        _retryListenedTo?.RemoveClickListener(OnRetryClicked);
        _nextListenedTo?.RemoveClickListener(OnNextClicked);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The bar: full once the player reached the end point, else the straight-line share of the start distance covered.</summary>
    public void UpdateProgress()
    {
        if (!progressSlider.Exists()) return;
        if (endPoint is IEndPointProgress { PlayerReached: true } && endPoint.Exists())
        {
            progressSlider.FillAmount = 1f;
            return;
        }
        if (playerTr is null || endPointTr is null || !playerTr.Exists() || !endPointTr.Exists()) return;
        // A player placed on the end point has no way to go: nothing covered yet.
        if (!(initDist > 0f))
        {
            progressSlider.FillAmount = 0f;
            return;
        }
        float d = Vector3.Distance(playerTr.Position, endPointTr.Position);
        progressSlider.FillAmount = Maths.Clamp01((initDist - d) / initDist);
    }

    /// <summary>Listener on the player's absorber: whatever was stored, the coin counter is shown again.</summary>
    public void StatAbsorber_OnStoreStats(IPickable? pickable, PickableStatTag? tag, int amount) => ShowCoins();

    private void ShowCoins()
    {
        if (!statAbsorber.Exists() || !coinTxt.Exists()) return;
        if (statAbsorber.GetCurrentValueFromStore(coinTag, out int coins)) coinTxt.SetNumber(coins);
    }

    /// <summary>Opens the success panel of the level's game UI.</summary>
    public static void MarkLevelCompleted()
    {
        GameUI? ui = Instance;
        if (ui is null) return;
        ui.HideCommonStuffs();
        Hide(ui.levelFailed);
        Show(ui.levelSuccess);
        if (ui.N_levelCompletedText.Exists()) ui.N_levelCompletedText.SetNumber(LevelManager.CurLevelNum, LevelCompletedSuffix);
    }

    /// <summary>Opens the failure panel of the level's game UI.</summary>
    public static void MarkLevelFailed()
    {
        GameUI? ui = Instance;
        if (ui is null) return;
        ui.HideCommonStuffs();
        Hide(ui.levelSuccess);
        Show(ui.levelFailed);
    }

    private void HideCommonStuffs()
    {
        List<SceneObject?>? list = commonStuffsToHideOnLevelCompletion;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) Hide(list[i]);
    }

    private static void OnRetryClicked() => LevelManager.ReloadThisLevel();

    private static void OnNextClicked() => LevelManager.LoadNextLevel();

    private static void Hide(SceneObject? obj)
    {
        if (obj.Exists()) obj.SetActive(false);
    }

    private static void Show(SceneObject? obj)
    {
        if (obj.Exists()) obj.SetActive(true);
    }
}
