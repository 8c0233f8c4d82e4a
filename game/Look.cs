/// <summary>The looks a level can be dressed in; each has its own variation of the level music.</summary>
public enum Look
{
    /// <summary>The pink boulevard: the look of a level without a <see cref="LevelLook"/>.</summary>
    Boulevard,

    /// <summary>The boardwalk by the sea at sunset.</summary>
    Boardwalk,

    /// <summary>The night avenue with its neon signs.</summary>
    NightAvenue,
}
