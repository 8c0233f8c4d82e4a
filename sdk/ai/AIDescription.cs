namespace VorlaSDK.AI;

/// <summary>An AI pipeline: input tasks, then output tasks, each list in order.</summary>
public class AIDescription
{
    public List<IAIInputTask?>? inputTasks = new();
    public List<IAIOutputTask?>? outputTasks = new();

    public List<IAIInputTask?>? InputTasks => inputTasks;

    public List<IAIOutputTask?>? OutputTasks => outputTasks;
}
