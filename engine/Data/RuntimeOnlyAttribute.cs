namespace Engine.Data;

/// <summary>Marks a public field as run-time state: never loaded from files nor copied by cloning.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RuntimeOnlyAttribute : Attribute
{
}
