using Engine;

/// <summary>
/// Names the look a level is dressed in, for what the scene's own data cannot carry (the music's
/// variation). The level tool writes one into every level not on the boulevard.
/// </summary>
public class LevelLook : Behaviour
{
    /// <summary>The level's look.</summary>
    public Look look = Look.Boulevard;

    /// <summary>The look of the loaded levels in <paramref name="world"/>: the first marker's, else the boulevard.</summary>
    public static Look Of(World world)
    {
        LevelLook? marker = world.FindFirst<LevelLook>();
        return marker is null ? Look.Boulevard : marker.look;
    }
}
