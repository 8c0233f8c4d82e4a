namespace VorlaSDK;

/// <summary>Shows a field behind a labelled toggle in the authoring tool. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class ToggleFieldAttribute : Attribute
{
    /// <summary>Shows the field behind a toggle labelled <paramref name="label"/>.</summary>
    public ToggleFieldAttribute(string label) => this.label = label;

    /// <summary>Text shown next to the toggle.</summary>
    public readonly string label;
}
