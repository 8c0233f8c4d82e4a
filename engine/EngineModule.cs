namespace Engine;

/// <summary>
/// A subsystem that takes part in the frame (physics, navigation, animation, input, visibility).
/// Modules run by <see cref="Order"/> within each phase. A module is usually created on first use
/// through a property of the world (for example when the first collider is attached).
/// </summary>
public abstract class EngineModule
{
    /// <summary>The world this module was added to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Position among modules within each phase: lower runs first (input 0, physics 100, animation 200, navigation 300, visibility 400).</summary>
    public virtual int Order => 0;

    /// <summary>Phase 1: read input for this frame.</summary>
    protected internal virtual void PollInput() { }

    /// <summary>Phase 3, once per fixed step, after the behaviours' fixed-step callbacks: simulate and report contacts.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Phase 6: advance animation graphs and navigation agents.</summary>
    protected internal virtual void Animate() { }

    /// <summary>Phase 8: compute visibility and draw (when a window is attached).</summary>
    protected internal virtual void Render() { }

    /// <summary>Phase 9, after destructions: drop references to destroyed objects.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Called when a component is attached to a scene object (before any callback).</summary>
    protected internal virtual void ComponentAdded(Component component) { }

    /// <summary>Called when a component's destruction takes effect.</summary>
    protected internal virtual void ComponentRemoved(Component component) { }
}
