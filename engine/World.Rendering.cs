using Engine.Rendering;

namespace Engine;

public sealed partial class World
{
    private RenderWorld? _rendering;

    /// <summary>The renderers of this world, for the window and the visibility pass.</summary>
    public RenderWorld Rendering => _rendering ??= AddModule(new RenderWorld());
}
