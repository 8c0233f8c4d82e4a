using Engine.Physics;

namespace VorlaSDK;

/// <summary>Start and end of a solid 3D contact with another actor, from the hidden event runner.</summary>
public interface IColliderEvent
{
    /// <summary>A contact with <paramref name="actor"/> (null when the other object has no actor) began.</summary>
    void OnStartTouch(Contact collision, Actor actor);

    /// <summary>A contact with <paramref name="actor"/> ended.</summary>
    void OnStopTouch(Contact collision, Actor actor);
}
