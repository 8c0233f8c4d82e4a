using System.Runtime.CompilerServices;
using Engine;
using Engine.Storage;

/// <summary>
/// The coins a player has kept from every level played, under the preference key "coins" beside the
/// level keys (an integer; the store saves it with them at the end of the frame). The HUD still
/// counts a level's own coins; a level's coins come here when it ends (<see cref="LevelCoinBank"/>)
/// and leave through the wardrobe.
/// </summary>
public static class CoinBank
{
    public const string Key = "coins";

    // Worlds already warned about a bank below zero: once per run is enough.
    private static readonly ConditionalWeakTable<World, object> WarnedNegative = new();

    /// <summary>The bank: 0 without a store or before the first level end; a saved value below 0 reads as 0.</summary>
    public static int Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PreferenceStore? store = world.Preferences;
        if (store is null) return 0;
        int coins = store.GetInt(Key, 0);
        if (coins >= 0) return coins;
        if (WarnedNegative.TryAdd(world, WarnedNegative))
            world.Log.ContentWarning($"The saved coin bank {Key}={coins} is below 0 (a damaged preference file); counting it as 0.");
        return 0;
    }

    /// <summary>Adds a level's coins (none when <paramref name="coins"/> is below 1) and returns the new bank; it stops at the top of its 32-bit key.</summary>
    public static int Deposit(World world, int coins)
    {
        int bank = Read(world);
        if (coins <= 0) return bank;
        int total = (int)Math.Min((long)bank + coins, int.MaxValue);
        world.Preferences?.SetInt(Key, total);
        return total;
    }

    /// <summary>Takes <paramref name="price"/> from the bank when it holds that much; false, and nothing taken, when not.</summary>
    public static bool TrySpend(World world, int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        int bank = Read(world);
        if (bank < price) return false;
        if (price > 0) world.Preferences?.SetInt(Key, bank - price);
        return true;
    }
}
