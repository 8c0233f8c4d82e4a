namespace VorlaSDK.PickableTasks;

/// <summary>A line of help the authoring tool shows above a field. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AuthoringLabelAttribute : Attribute
{
    public AuthoringLabelAttribute(string text) => Text = text;

    public string Text { get; }
}
