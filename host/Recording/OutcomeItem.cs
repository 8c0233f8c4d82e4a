namespace Host.Recording;

/// <summary>One compared item of a replay: the value replayed and the value recorded.</summary>
/// <param name="Name">What is compared, e.g. <c>frames</c>.</param>
/// <param name="Replayed">Its value in the replay.</param>
/// <param name="Recorded">Its value in the recording.</param>
public sealed record OutcomeItem(string Name, string Replayed, string Recorded)
{
    /// <summary>Whether the replay came out as recorded.</summary>
    public bool Same => Replayed == Recorded;
}
