using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>A solid 2D contact with another actor going on through a physics step.</summary>
public interface ICollider2DStayEvent
{
    void OnTouching(Contact2D collision, Actor actor);
}
