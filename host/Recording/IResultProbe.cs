using Engine;

namespace Host.Recording;

/// <summary>
/// The game's one word for where a run stands, read at the end of every recorded or replayed frame
/// (<c>waiting</c>, <c>running</c>, <c>won</c>); the recording keeps each change of it. One probe
/// serves one run and may keep what it found from frame to frame. It is read every frame: return
/// fixed texts and allocate nothing.
/// </summary>
public interface IResultProbe
{
    /// <summary>Where the run stands at the end of this frame.</summary>
    /// <param name="world">The world just stepped.</param>
    string Read(World world);
}
