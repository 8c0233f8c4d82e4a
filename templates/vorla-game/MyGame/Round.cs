using Engine;
using Engine.Data;
using Engine.UI;
using VorlaSDK.Pickables;

namespace MyGame;

/// <summary>
/// One round of the level: counts the coins the player's <see cref="StatAbsorber"/> reports, shows
/// the score, and ends the round with the win panel when every coin is in, or with the time-up
/// panel when <see cref="RoundTimer"/> runs out. Either panel's button plays the level again.
/// </summary>
public sealed class Round : Behaviour
{
    /// <summary>The player; its stat absorber counts the coins.</summary>
    [DataField("player")] public Player? Player;

    /// <summary>The stat the coins give and the absorber counts.</summary>
    [DataField("coinTag")] public PickableStatTag? CoinTag;

    /// <summary>The HUD text that shows "coins/total".</summary>
    [DataField("scoreText")] public UIText? ScoreText;

    /// <summary>Shown when every coin is collected.</summary>
    [DataField("winPanel")] public SceneObject? WinPanel;

    /// <summary>Shown when the time runs out first.</summary>
    [DataField("timeUpPanel")] public SceneObject? TimeUpPanel;

    /// <summary>Buttons that play the level again.</summary>
    [DataField("playAgainButtons")] public List<UIButton?>? PlayAgainButtons = new();

    private StatAbsorber? _absorber;
    private string _ofTotal = "";

    /// <summary>How many coins the level holds.</summary>
    public int CoinsInLevel { get; private set; }

    /// <summary>How many the player has collected.</summary>
    public int Coins { get; private set; }

    /// <summary>Every coin was collected in time.</summary>
    public bool IsWon { get; private set; }

    /// <summary>The time ran out first.</summary>
    public bool IsTimeUp { get; private set; }

    /// <summary>The round has ended, one way or the other.</summary>
    public bool IsOver => IsWon || IsTimeUp;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        CoinsInLevel = World.FindAll<Coin>().Count;
        _ofTotal = "/" + CoinsInLevel;
        _absorber = Player.Exists() ? Player.SceneObject.GetComponent<StatAbsorber>() : null;
        if (!_absorber.Exists()) throw new InvalidOperationException($"'{this}' needs a player with a StatAbsorber.");
        _absorber.OnStoreStats += OnStoreStats;
        ShowScore();
        if (PlayAgainButtons is null) return;
        foreach (UIButton? button in PlayAgainButtons)
        {
            if (button.Exists()) button.AddClickListener(PlayAgain);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_absorber.Exists()) _absorber.OnStoreStats -= OnStoreStats;
    }

    /// <summary>Ends the round as lost; the timer calls it when it reaches zero.</summary>
    public void TimeUp()
    {
        if (IsOver) return;
        IsTimeUp = true;
        End(TimeUpPanel);
    }

    /// <summary>Loads the level again.</summary>
    public void PlayAgain() => World.Scenes.LoadScene(SceneObject.Scene.BuildIndex);

    // Raised by the absorber once per counter it keeps, on every pickup.
    private void OnStoreStats(IPickable? pickable, PickableStatTag? tag, int amount)
    {
        if (!ReferenceEquals(tag, CoinTag) || !_absorber.Exists()) return;
        _absorber.GetCurrentValueFromStore(CoinTag, out int coins);
        Coins = coins;
        ShowScore();
        if (Coins < CoinsInLevel || IsOver) return;
        IsWon = true;
        End(WinPanel);
    }

    private void ShowScore()
    {
        if (ScoreText.Exists()) ScoreText.SetNumber(Coins, _ofTotal);
    }

    private void End(SceneObject? panel)
    {
        // The actor manager stops ticking a disabled actor: the player stands still.
        if (Player.Exists()) Player.ActorEnabled = false;
        if (panel.Exists()) panel.SetActive(true);
    }
}
