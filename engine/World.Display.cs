using Engine.Rendering;

namespace Engine;

public sealed partial class World
{
    /// <summary>Full screen and supersampling as the game wants them; the window applies them every frame.</summary>
    public DisplaySettings Display { get; } = new();
}
