using VorlaSDK;

/// <summary>Marks a scene object as an obstacle on the track.</summary>
public class Obstacle : Actor
{
    /// <summary>Designer value; nothing reads it yet.</summary>
    public float repulsionForce = 50f;

    public float RepulsionForce => repulsionForce;
}
