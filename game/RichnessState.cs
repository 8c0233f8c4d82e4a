/// <summary>Appearance state of a runner: its dress level read as a name.</summary>
public enum RichnessState
{
    Invalid = -1,
    UGLY = 0,
    DECENT = 1,
    BEAUTIFUL = 2,
    PARTYMODE = 3,
}
