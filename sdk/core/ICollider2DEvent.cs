using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>Start and end of a solid 2D contact with another actor, from the hidden event runner.</summary>
public interface ICollider2DEvent
{
    /// <summary>A 2D contact with <paramref name="actor"/> (null when the other object has no actor) began.</summary>
    void OnStartTouch(Contact2D collision, Actor actor);

    /// <summary>A 2D contact with <paramref name="actor"/> ended.</summary>
    void OnStopTouch(Contact2D collision, Actor actor);
}
