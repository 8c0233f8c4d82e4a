namespace Game.Tests.Support;

/// <summary>
/// Tests that create level managers share the game's statics (the live level manager, the level
/// score source); they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
