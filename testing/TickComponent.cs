using VorlaSDK;

namespace Vorla.Testing;

/// <summary>A component that also records ticks ("tick"), late ticks ("late") and application events; its actor must tick too.</summary>
public class TickComponent : ProbeComponent, ITickable, ILateTickable, IAppEvents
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
