using Engine;
using Engine.Data;
using Engine.UI;
using VorlaSDK;
using VorlaSDK.Pickables;
using VorlaSDK.PredicateLib;

namespace CoinCollector;

/// <summary>
/// Systems: the round is an <see cref="FSystem"/>, a scene-wide service with one instance per scene.
/// The <see cref="SystemManager"/> of the boot scene finds it when the level loads and calls
/// <see cref="OnInitSys"/> in its processing pass; others reach it with
/// <c>SystemManager.GetSystem&lt;Round&gt;()</c>. It keeps the score the player's
/// <see cref="StatAbsorber"/> reports, and ends the round with the win panel when the win condition
/// holds (content/assets/conditions/win.json), or with the time-up panel when the time-up condition
/// does. Either panel's button plays the level again.
/// </summary>
public sealed class Round : FSystem
{
    /// <summary>The player; its stat absorber counts the score.</summary>
    [DataField("player")] public Player? Player;

    /// <summary>The stat the pickups give and the absorber counts.</summary>
    [DataField("coinTag")] public PickableStatTag? CoinTag;

    /// <summary>The tag every pickup carries, or one below it (coin, gem, clock).</summary>
    [DataField("pickupTag")] public ActorTag? PickupTag;

    /// <summary>The round is won when this holds, checked after every pickup.</summary>
    [DataField("winCondition")] public ConditionFile? WinCondition;

    /// <summary>The round is lost when this holds, checked by the timer.</summary>
    [DataField("timeUpCondition")] public ConditionFile? TimeUpCondition;

    /// <summary>The round's clock.</summary>
    [DataField("timer")] public RoundTimer? Timer;

    /// <summary>The score the win condition asks for, shown as "score/goal".</summary>
    [DataField("goal")] public int Goal = 30;

    /// <summary>The HUD text that shows "score/goal".</summary>
    [DataField("scoreText")] public UIText? ScoreText;

    /// <summary>The HUD text that shows how many pickups are left.</summary>
    [DataField("leftText")] public UIText? LeftText;

    /// <summary>The hint shown until the player first moves.</summary>
    [DataField("hint")] public SceneObject? Hint;

    /// <summary>Shown when the round is won.</summary>
    [DataField("winPanel")] public SceneObject? WinPanel;

    /// <summary>Shown when the time runs out first.</summary>
    [DataField("timeUpPanel")] public SceneObject? TimeUpPanel;

    /// <summary>Buttons that play the level again.</summary>
    [DataField("playAgainButtons")] public List<UIButton?>? PlayAgainButtons = new();

    private StatAbsorber? _absorber;
    private string _ofGoal = "";
    private bool _started;

    /// <summary>The player's score.</summary>
    public int Score { get; private set; }

    /// <summary>Pickups still in the level.</summary>
    public int PickupsLeft { get; private set; }

    /// <summary>The win condition held before the time ran out.</summary>
    public bool IsWon { get; private set; }

    /// <summary>The time ran out first.</summary>
    public bool IsTimeUp { get; private set; }

    /// <summary>The round has ended, one way or the other.</summary>
    public bool IsOver => IsWon || IsTimeUp;

    /// <summary>Called by the system manager's pass after the level loaded: hooks up the absorber and the buttons.</summary>
    public override void OnInitSys()
    {
        // Every later scene load runs another pass; the round starts once.
        if (_started) return;
        _started = true;
        _absorber = Player.Exists() ? Player.SceneObject.GetComponent<StatAbsorber>() : null;
        if (!_absorber.Exists()) throw new InvalidOperationException($"'{this}' needs a player with a StatAbsorber.");
        _absorber.OnStoreStats += OnStoreStats;
        _ofGoal = "/" + Goal;
        PickupsLeft = CoinCollector.PickupsLeft.Count(PickupTag);
        ShowScore();
        if (PlayAgainButtons is null) return;
        foreach (UIButton? button in PlayAgainButtons)
        {
            if (button.Exists()) button.AddClickListener(PlayAgain);
        }
    }

    /// <inheritdoc/>
    public override void OnDestroySys() => Unhook();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unhook();
    }

    /// <summary>Hides the hint once the player has moved.</summary>
    protected override void OnFrame()
    {
        if (Hint.Exists() && Hint.ActiveSelf && Player.Exists() && Player.HasMoved) Hint.SetActive(false);
    }

    /// <summary>Ends the round as lost when the time-up condition holds; the timer calls it every second.</summary>
    public void CheckTime()
    {
        if (IsOver || TimeUpCondition is null || !TimeUpCondition.Validate()) return;
        IsTimeUp = true;
        End(TimeUpPanel);
    }

    /// <summary>Loads the level again.</summary>
    public void PlayAgain() => World.Scenes.LoadScene(SceneObject.Scene.BuildIndex);

    // Raised by the absorber once per counter it keeps, on every pickup.
    private void OnStoreStats(IPickable? pickable, PickableStatTag? tag, int amount)
    {
        if (!ReferenceEquals(tag, CoinTag) || !_absorber.Exists()) return;
        _absorber.GetCurrentValueFromStore(CoinTag, out int score);
        Score = score;
        PickupsLeft = CoinCollector.PickupsLeft.Count(PickupTag);
        ShowScore();
        if (IsOver || WinCondition is null || !WinCondition.Validate()) return;
        IsWon = true;
        End(WinPanel);
    }

    private void ShowScore()
    {
        if (ScoreText.Exists()) ScoreText.SetNumber(Score, _ofGoal);
        if (LeftText.Exists()) LeftText.SetNumber(Math.Max(PickupsLeft, 0), " left");
    }

    private void End(SceneObject? panel)
    {
        if (Player.Exists()) Player.Stop();
        // The crabs freeze too: every actor that is not a player gets time scale 0.
        ActorManager.SetTimeScaleForNPCs(0f);
        if (Hint.Exists()) Hint.SetActive(false);
        if (panel.Exists()) panel.SetActive(true);
    }

    private void Unhook()
    {
        if (_absorber.Exists()) _absorber.OnStoreStats -= OnStoreStats;
        _absorber = null;
    }
}
