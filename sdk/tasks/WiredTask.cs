using Engine.Events;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// A designer entry for plain task lists: each run raises <see cref="onExecute"/>, whose wired
/// listeners (in a task asset, methods of other data assets) and run-time listeners do the work.
/// Its class name is stored in assets; do not rename it.
/// </summary>
[Serializable]
public class WiredTask : ITask
{
    /// <summary>Raised by every run; its listeners do the work.</summary>
    public WiredEvent? onExecute = new();

    /// <summary>Raises <see cref="onExecute"/>.</summary>
    public void Execute() => onExecute?.Invoke();
}
