using VorlaSDK;

namespace Vorla.Testing;

/// <summary>An actor that also records ticks ("tick"), late ticks ("late") and application events ("focus:True", "appPause:False", "quit").</summary>
public class TickActor : ProbeActor, ITickable, ILateTickable, IAppEvents
{
    /// <inheritdoc />
    public void OnTick() => Note("tick");

    /// <inheritdoc />
    public void OnLateTick() => Note("late");

    /// <inheritdoc />
    public void OnAppFocus(bool hasFocus) => Note("focus:" + hasFocus);

    /// <inheritdoc />
    public void OnAppPause(bool isPaused) => Note("appPause:" + isPaused);

    /// <inheritdoc />
    public void OnAppQuit() => Note("quit");
}
