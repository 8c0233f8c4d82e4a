using Engine;
using Engine.Data;
using VorlaSDK;

/// <summary>
/// Puts the level's coins into the coin bank when the level ends, won or lost: when the player
/// reaches the end point (no coin can be taken after it, and the success panel only follows a
/// dance later) or a result panel opens, once per level (a level reloaded by retry is a new
/// level). Written at once, so the store saves it at the end of that frame and quitting on the
/// stage or the result panel keeps it; the level keys are stored by the level manager as before,
/// when next is pressed. On the HUD's object, beside <see cref="GameUI"/>.
/// </summary>
public class LevelCoinBank : Behaviour
{
    /// <summary>The level's HUD; the one on this object when not set.</summary>
    public GameUI? ui;

    [RuntimeOnly, CanNotEdit] public bool deposited;

    /// <summary>The coins the level added (0 before it ended).</summary>
    [RuntimeOnly, CanNotEdit] public int levelCoins;

    [RuntimeOnly, CanNotEdit] public int bankBefore;
    [RuntimeOnly, CanNotEdit] public int bankAfter;

    protected override void OnCreate()
    {
        if (!ui.Exists()) ui = GetComponent<GameUI>();
    }

    /// <summary>Banks the level's coins unless that was done; true when it was done now or before.</summary>
    public bool Deposit()
    {
        if (deposited) return true;
        if (!ui.Exists()) return false;
        levelCoins = 0;
        if (ui.statAbsorber.Exists() && ui.statAbsorber.GetCurrentValueFromStore(ui.coinTag, out int coins)) levelCoins = Math.Max(coins, 0);
        bankBefore = CoinBank.Read(World);
        bankAfter = CoinBank.Deposit(World, levelCoins);
        deposited = true;
        return true;
    }

    // The panels open from the end point and from the player's death; whichever comes, the level is over.
    protected override void OnAfterFrame()
    {
        if (deposited || !ui.Exists()) return;
        bool reached = ui.endPoint is IEndPointProgress { PlayerReached: true } && ui.endPoint.Exists();
        if (reached || (ui.levelSuccess.Exists() && ui.levelSuccess.ActiveInHierarchy) || (ui.levelFailed.Exists() && ui.levelFailed.ActiveInHierarchy)) Deposit();
    }
}
