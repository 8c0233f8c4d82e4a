using Engine.Timing;

namespace Engine;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>The clock; a virtual one (1/60 s frames) when null.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Seconds per fixed step.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Seed of the world's random generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Most fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 20;

    /// <summary>Whether entries are echoed to standard error.</summary>
    public bool LogToConsole { get; init; }
}
