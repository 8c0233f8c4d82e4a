namespace Engine.Data;

/// <summary>
/// Marks a field as designer data and can give the key files use for it. A non-public field is data
/// only with this mark; a public one is data without it and carries it to name its key. Without a
/// name the key is the field's own name.
/// </summary>
/// <remarks>
/// A named field still loads under its field name, the key files used before the field was named:
/// the loader then warns once per file and names the key to use.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DataFieldAttribute : Attribute
{
    /// <summary>Data under the field's own name.</summary>
    public DataFieldAttribute()
    {
    }

    /// <param name="name">The field's key in data files.</param>
    public DataFieldAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The field's key in data files; null for the field's own name.</summary>
    public string? Name { get; }
}
