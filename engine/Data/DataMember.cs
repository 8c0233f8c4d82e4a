using System.Reflection;

namespace Engine.Data;

/// <summary>One designer-data field of a type.</summary>
public sealed class DataMember
{
    internal DataMember(FieldInfo field, string name)
    {
        Field = field;
        Name = name;
        Type = field.FieldType;
        OldName = name == field.Name ? null : field.Name;
    }

    /// <summary>The field's key in data files (<see cref="DataFieldAttribute.Name"/>, else the field's name).</summary>
    public string Name { get; }

    /// <summary>The field's own name, the key of files written before <see cref="Name"/> was given; null when the two are the same.</summary>
    public string? OldName { get; }

    /// <summary>The member's value type.</summary>
    public Type Type { get; }

    /// <summary>The field behind the member.</summary>
    public FieldInfo Field { get; }

    /// <summary>Reads the member of <paramref name="target"/>.</summary>
    public object? GetValue(object target) => Field.GetValue(target);

    /// <summary>Writes the member of <paramref name="target"/>.</summary>
    public void SetValue(object target, object? value) => Field.SetValue(target, value);
}
