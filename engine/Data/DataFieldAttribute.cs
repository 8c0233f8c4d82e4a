namespace Engine.Data;

/// <summary>Marks a non-public field as designer data: loaded from files and copied by cloning.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DataFieldAttribute : Attribute
{
}
