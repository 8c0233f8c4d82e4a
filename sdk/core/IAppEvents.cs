namespace VorlaSDK;

/// <summary>Application focus, pause and quit, from the app runner, actor first, then its components.</summary>
public interface IAppEvents
{
    /// <summary>The application gained or lost focus.</summary>
    void OnAppFocus(bool hasFocus);

    /// <summary>The application was paused or resumed.</summary>
    void OnAppPause(bool isPaused);

    /// <summary>The application is quitting.</summary>
    void OnAppQuit();
}
