namespace VorlaSDK;

/// <summary>
/// The authoring-menu entry that creates a data asset of the marked class, for example
/// "VorlaSDK/Data/Create New Actor Tag". No effect at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class AuthoringMenuAttribute : Attribute
{
    public AuthoringMenuAttribute(string path) => Path = path;

    public string Path { get; }
}
