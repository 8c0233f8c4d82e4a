namespace VorlaSDK.CoreDataLib;

/// <summary>Which values a <see cref="FOrderedMultimap{Key, Value}"/> admits.</summary>
public enum MultiDictionaryMode
{
    /// <summary>Every value.</summary>
    Inclusive = 0,

    /// <summary>A value only once per key.</summary>
    ExclusiveOverKey = 1,

    /// <summary>A value only once in the whole multimap.</summary>
    ExclusiveOverEntireData = 2,
}
