using Engine.Storage;

namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// The player's preference store, set up by the host before booting; null in worlds built by
    /// tests that do not need one. The host loads it once and flushes it at the end of each frame.
    /// </summary>
    public PreferenceStore? Preferences { get; set; }
}
