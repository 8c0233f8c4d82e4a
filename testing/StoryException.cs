namespace Vorla.Testing;

/// <summary>
/// A step of a <see cref="Story"/> did not go as told. The message starts with the step's name
/// ("after the second pickup: target 3, got 4"). Every test framework reports it as a failure.
/// </summary>
public sealed class StoryException : Exception
{
    /// <summary>A failure outside any step.</summary>
    public StoryException()
        : this("", "the story failed", null)
    {
    }

    /// <summary>A failure with a message of its own.</summary>
    public StoryException(string message)
        : this("", message, null)
    {
    }

    /// <summary>A failure caused by <paramref name="innerException"/>.</summary>
    public StoryException(string message, Exception? innerException)
        : this("", message, innerException)
    {
    }

    /// <summary>A failure in the step named <paramref name="step"/>: the message reads "step: what went wrong".</summary>
    public StoryException(string step, string what, Exception? innerException)
        : base(step.Length == 0 ? what : step + ": " + what, innerException)
    {
        Step = step;
    }

    /// <summary>The name of the step that failed; empty when the failure belongs to no step.</summary>
    public string Step { get; }
}
