using Engine.Physics;

namespace VorlaSDK;

/// <summary>A solid 3D contact with another actor going on through a physics step.</summary>
public interface IColliderStayEvent
{
    void OnTouching(Contact collision, Actor actor);
}
