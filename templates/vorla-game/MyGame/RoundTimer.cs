using Engine;
using Engine.Data;
using Engine.UI;
using VorlaSDK.KTaskLib;

namespace MyGame;

/// <summary>
/// The round's clock, a tickable task of the SDK's task library: every second it shows the seconds
/// left, and at zero it ends the round. The task stops once the round is over.
/// </summary>
public sealed class RoundTimer : Behaviour
{
    /// <summary>The length of a round in seconds.</summary>
    [DataField("seconds")] public int Seconds = 30;

    /// <summary>The round to end.</summary>
    [DataField("round")] public Round? Round;

    /// <summary>The HUD text that shows the seconds left.</summary>
    [DataField("text")] public UIText? Text;

    private int _left;
    private bool _ticking;

    /// <summary>Seconds left in the round.</summary>
    public int SecondsLeft => Math.Max(_left, 0);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _left = Seconds;
        // Called at once and then once a second, on this behaviour, until the stop condition holds.
        var task = new KTaskEveryXSecond(waitForCompletion: false, isRealtime: false, secondInterval: 1f, Tick, this);
        task.SetStopCondition(IsDone);
        StartRoutine(task.ExecuteAsync());
    }

    private bool IsDone() => _left <= 0 || (Round.Exists() && Round.IsOver);

    // The task calls at once, then once a second: every call after the first is a second gone, so
    // SecondsLeft always reads what the HUD shows.
    private void Tick()
    {
        if (_ticking) _left--;
        _ticking = true;
        if (Text.Exists()) Text.SetNumber(SecondsLeft, " s");
        if (_left <= 0 && Round.Exists()) Round.TimeUp();
    }
}
