using Engine;
using Host;

namespace CoinCollector;

/// <summary>Where the game joins the host's run: <c>--screenshot-at result</c> waits for the end of the round.</summary>
public sealed class RoundHooks : GameHooks
{
    /// <inheritdoc/>
    public override bool IsResultShown(World world) => world.FindFirst<Round>() is { IsOver: true };
}
