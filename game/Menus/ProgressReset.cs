using Engine;
using Engine.Storage;

/// <summary>
/// Forgets the player's progress, as the settings' reset does after its question: the four level
/// keys, the coin bank ("coins") and the wardrobe ("wardrobe", and a damaged one set aside) leave the preference file, the level
/// manager forgets its numbers in memory too (so the next win cannot write the old ones back), and
/// the game returns to the home screen of a first launch. The settings themselves stay.
/// <see cref="Resetting"/> tells what keeps progress of its own in memory (the bank, the wardrobe) to
/// forget it as well, before the first level loads.
/// </summary>
public static class ProgressReset
{
    /// <summary>The coin bank's preference key.</summary>
    public const string CoinsKey = CoinBank.Key;

    /// <summary>The wardrobe's preference key.</summary>
    public const string WardrobeKey = WardrobeStore.Key;

    /// <summary>Raised with the world once its keys are gone, before the first level is asked for.</summary>
    public static event Action<World>? Resetting;

    /// <summary>Resets the progress of <paramref name="world"/>.</summary>
    public static void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PreferenceStore? store = world.Preferences;
        store?.DeleteKey(CoinsKey);
        store?.DeleteKey(WardrobeKey);
        store?.DeleteKey(WardrobeStore.SetAsideKey);
        Resetting?.Invoke(world);
        if (LevelManager.Instance is not null)
        {
            LevelManager.ResetProgress();
        }
        else
        {
            store?.DeleteKey(LevelManager.CurLevelNumKey);
            store?.DeleteKey(LevelManager.CurRealLevelNumKey);
            store?.DeleteKey(LevelManager.NextLevelNumKey);
            store?.DeleteKey(LevelManager.NextRealLevelNumKey);
        }
    }
}
