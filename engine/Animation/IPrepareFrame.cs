namespace Engine.Animation;

/// <summary>The behaviour of a <see cref="ScriptNode"/>: called every time its graph is evaluated, before any clip time moves.</summary>
public interface IPrepareFrame
{
    /// <summary>Called with the graph's delta time in its time mode (0 for an evaluation that does not advance).</summary>
    void PrepareFrame(float deltaTime);
}
