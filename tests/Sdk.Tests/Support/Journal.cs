namespace Sdk.Tests.Support;

/// <summary>
/// A shared record of callbacks ("Runner:tick"). A list subclass, so that cloning a scene object
/// shares it with the clone instead of copying it.
/// </summary>
public sealed class Journal : List<string>
{
    public int CountOf(string entry) => this.Count(e => e == entry);
}
