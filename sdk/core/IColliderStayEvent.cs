using Engine.Physics;

namespace VorlaSDK;

/// <summary>A solid 3D contact with another actor going on through a physics step.</summary>
public interface IColliderStayEvent
{
    /// <summary>A contact with <paramref name="actor"/> goes on (every fixed step).</summary>
    void OnTouching(Contact collision, Actor actor);
}
