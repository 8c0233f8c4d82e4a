using VorlaSDK;

/// <summary>Marks a scene object as a wall beside the track.</summary>
public class SideWall : Actor
{
}
