/// <summary>What came of asking to buy a wardrobe item.</summary>
public enum WardrobePurchase
{
    /// <summary>Paid for and now owned (and worn).</summary>
    Bought = 0,

    /// <summary>Owned already; nothing paid.</summary>
    AlreadyOwned = 1,

    /// <summary>The bank holds less than the price; nothing changed.</summary>
    NotEnoughCoins = 2,
}
