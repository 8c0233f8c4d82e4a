namespace VorlaSDK;

/// <summary>
/// The authoring-menu entry that creates a data asset of the marked class, for example
/// "VorlaSDK/Data/Create New Actor Tag". No effect at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class AuthoringMenuAttribute : Attribute
{
    /// <summary>Marks the class with the menu entry at <paramref name="path"/>.</summary>
    public AuthoringMenuAttribute(string path) => Path = path;

    /// <summary>The menu path, parts separated by '/'.</summary>
    public string Path { get; }
}
