namespace Engine;

/// <summary>
/// Orders a behaviour class within every callback phase: lower runs first, default 0; ties run in
/// creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
