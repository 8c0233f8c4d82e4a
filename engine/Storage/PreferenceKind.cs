namespace Engine.Storage;

/// <summary>What a preference key holds.</summary>
public enum PreferenceKind
{
    /// <summary>The key is not stored.</summary>
    None,

    /// <summary>A 32-bit integer.</summary>
    Int,

    /// <summary>A string.</summary>
    String,
}
