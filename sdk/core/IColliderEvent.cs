using Engine.Physics;

namespace VorlaSDK;

/// <summary>Start and end of a solid 3D contact with another actor, from the hidden event runner.</summary>
public interface IColliderEvent
{
    void OnStartTouch(Contact collision, Actor actor);

    void OnStopTouch(Contact collision, Actor actor);
}
