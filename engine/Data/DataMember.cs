/*
 * Wraps one reflected field and reads or writes it on a target object; a struct target must stay
 * boxed, since SetValue changes the box itself.
 */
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

    public string Name { get; }

    public Type Type { get; }

    public FieldInfo Field { get; }

    public object? GetValue(object target) => Field.GetValue(target);

    public void SetValue(object target, object? value) => Field.SetValue(target, value);
}
