using Engine.Animation;

namespace Engine;

public sealed partial class World
{
    private AnimationWorld? _animation;

    /// <summary>The animation graphs and animators of this world.</summary>
    public AnimationWorld Animation => _animation ??= AddModule(new AnimationWorld());
}
