namespace VorlaSDK.PickableTasks;

/// <summary>A line of help the authoring tool shows above a field. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AuthoringLabelAttribute : Attribute
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public AuthoringLabelAttribute(string text) => Text = text;

    public string Text { get; }
#pragma warning restore CS1591
}
