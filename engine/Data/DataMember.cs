using System.Reflection;

namespace Engine.Data;

/// <summary>One designer-data field of a type.</summary>
public sealed class DataMember
{
    internal DataMember(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    /// <summary>The member's name in content files.</summary>
    public string Name { get; }

    /// <summary>The member's value type.</summary>
    public Type Type { get; }

    /// <summary>The field behind the member.</summary>
    public FieldInfo Field { get; }

    /// <summary>Reads the member of <paramref name="target"/>.</summary>
    public object? GetValue(object target) => Field.GetValue(target);

    /// <summary>Writes the member of <paramref name="target"/>.</summary>
    public void SetValue(object target, object? value) => Field.SetValue(target, value);
}
