namespace VorlaSDK;

/// <summary>Application focus, pause and quit, from the app runner, actor first, then its components.</summary>
public interface IAppEvents
{
    void OnAppFocus(bool hasFocus);

    void OnAppPause(bool isPaused);

    void OnAppQuit();
}
