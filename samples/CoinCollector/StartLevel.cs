using Engine;
using Engine.Data;

namespace CoinCollector;

/// <summary>In the boot scene: once the SDK's managers are up, loads the first level in its place.</summary>
public sealed class StartLevel : Behaviour
{
    /// <summary>The level's index in content/build.json.</summary>
    [DataField("level")] public int Level = 1;

    /// <inheritdoc/>
    protected override void OnStart() => World.Scenes.LoadScene(Level);
}
