using Engine;

/// <summary>
/// Lets scene data play game sounds: wire an event to <see cref="Play(string)"/> with the sound's name
/// as the argument ("Coin", "Promotion").
/// </summary>
public class GameSoundPlayer : Behaviour
{
    /// <summary>Volume of every sound this player plays, 0 to 1.</summary>
    public float volume = 1f;

    // The shared sounds are built on first use; at creation, not at the first play mid-run.
    protected override void OnCreate() => _ = GameSounds.Shared;

    /// <summary>Plays the named sound once; an unknown name is reported once and ignored.</summary>
    public void Play(string sound) => GameSounds.Play(World, sound, volume);
}
