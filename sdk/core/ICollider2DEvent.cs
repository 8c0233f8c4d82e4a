using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>Start and end of a solid 2D contact with another actor, from the hidden event runner.</summary>
public interface ICollider2DEvent
{
    void OnStartTouch(Contact2D collision, Actor actor);

    void OnStopTouch(Contact2D collision, Actor actor);
}
