/// <summary>The game's short feedback sounds, made in code by <see cref="SoundSynth"/> (no sound files).</summary>
public enum GameSound
{
    /// <summary>A coin was collected: a quick two-note blip.</summary>
    Coin = 0,
    /// <summary>An item that raises richness was taken: a rising sparkle.</summary>
    GoodItem = 1,
    /// <summary>An item that lowers richness was taken: a dull falling thud.</summary>
    BadItem = 2,
    /// <summary>The runner's outfit went up a level: a bright chime.</summary>
    Promotion = 3,
    /// <summary>The runner's outfit went down a level: a low, sagging tone.</summary>
    Demotion = 4,
    /// <summary>A jump started: a rising boing.</summary>
    Jump = 5,
    /// <summary>The level was won: a short fanfare.</summary>
    Win = 6,
    /// <summary>The level was lost: a slow falling phrase.</summary>
    Lose = 7,
}
