namespace VorlaSDK.AI;

/// <summary>An AI pipeline: input tasks, then output tasks, each list in order.</summary>
public class AIDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public List<IAIInputTask?>? inputTasks = new();
    public List<IAIOutputTask?>? outputTasks = new();

    public List<IAIInputTask?>? InputTasks => inputTasks;

    public List<IAIOutputTask?>? OutputTasks => outputTasks;
#pragma warning restore CS1591
}
