using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>A solid 2D contact with another actor going on through a physics step.</summary>
public interface ICollider2DStayEvent
{
    /// <summary>A 2D contact with <paramref name="actor"/> goes on (every fixed step).</summary>
    void OnTouching(Contact2D collision, Actor actor);
}
