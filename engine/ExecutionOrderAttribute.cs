namespace Engine;

/// <summary>
/// Orders a behaviour class within every callback phase: lower runs first, default 0; ties run in
/// creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    /// <summary>Runs the behaviour's callbacks at <paramref name="order"/> within each phase (lower first).</summary>
    public ExecutionOrderAttribute(int order) => Order = order;

    /// <summary>The order within each phase; lower runs first, the default is 0.</summary>
    public int Order { get; }
}
