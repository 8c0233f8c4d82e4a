using Engine;
using VorlaSDK;

/// <summary>
/// The game's menus for the whole run: puts the keyboard and gamepad navigator
/// (<see cref="PanelNavigator"/>) into the world and builds the pause, settings and question panels
/// once, under its own persistent object. It also pauses a run when the window loses focus or is
/// minimised. Lives in the boot scene.
/// </summary>
public class GameMenus : Behaviour
{
    /// <summary>Pause a run when the window loses focus or is minimised.</summary>
    public bool pauseOnFocusLoss = true;

    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        World.Persist(SceneObject);
        PanelNavigator.Of(World);
        PausePanel.Build(World, Transform);
        SettingsPanel.Build(World, Transform);
        ConfirmPanel.Build(World, Transform);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && pauseOnFocusLoss) PausePanel.Pause(World);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && pauseOnFocusLoss) PausePanel.Pause(World);
    }
}
