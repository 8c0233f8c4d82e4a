namespace VorlaSDK;

/// <summary>Shows a field read-only in the authoring tool (computed state). No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class CanNotEditAttribute : Attribute
{
}
