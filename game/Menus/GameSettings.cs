using Engine;
using Engine.Data;
using Engine.Storage;
using VorlaSDK;

/// <summary>
/// The player's settings, kept in the preference file and applied at start: music on or off and its
/// volume, screen shake (the desktop's stand-in for the phone's vibration), smooth edges (the
/// window's supersampling) and full screen. Sound effects stay with <see cref="GameAudio"/> (its key
/// and the M key); <see cref="SoundOn"/> reaches them from here. Lives in the boot scene and persists.
/// F11 flips full screen in the window, and the setting follows it.
/// </summary>
public class GameSettings : Behaviour
{
    public const string MusicOnKey = "musicOn";
    public const string MusicVolumeKey = "musicVolume";
    public const string ScreenShakeKey = "screenShake";
    public const string SmoothEdgesKey = "smoothEdges";
    public const string FullScreenKey = "fullScreen";

    /// <summary>The music volume is kept in steps of one percent.</summary>
    public const int MaxVolume = 100;

    /// <summary>Music volume on a first launch, in percent.</summary>
    public const int DefaultMusicVolume = 70;

    [RuntimeOnly, CanNotEdit] public bool musicOn = true;
    [RuntimeOnly, CanNotEdit] public int musicVolume = DefaultMusicVolume;
    [RuntimeOnly, CanNotEdit] public bool screenShake = true;
    [RuntimeOnly, CanNotEdit] public bool smoothEdges = true;
    [RuntimeOnly, CanNotEdit] public bool fullScreen;

    private static GameSettings? instance;
    private GameAudio? _audio;

    static GameSettings() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The settings of the running game, or null in a world without them.</summary>
    public static GameSettings? Instance => instance.Exists() ? instance : null;

    /// <summary>Music volume from 0 to 1.</summary>
    public float MusicVolume01 => musicVolume / (float)MaxVolume;

    /// <summary>Whether the sound effects play: the opposite of <see cref="GameAudio"/>'s mute switch (on without one).</summary>
    public bool SoundOn
    {
        get => Audio() is not { } audio || !audio.Muted;
        set => Audio()?.SetMuted(!value);
    }

    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        if (instance.Exists() && instance.World == World)
        {
            World.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        World.Persist(SceneObject);
        Load();
        Apply();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // F11 in the window flips full screen; the choice is remembered like the panel's.
    protected override void OnFrame()
    {
        if (World.Display.FullScreen != fullScreen) SetFullScreen(World.Display.FullScreen);
    }

    public void SetMusicOn(bool value)
    {
        musicOn = value;
        Store()?.SetInt(MusicOnKey, value ? 1 : 0);
    }

    /// <summary>Sets the music volume in percent, clamped to 0 to <see cref="MaxVolume"/>.</summary>
    public void SetMusicVolume(int percent)
    {
        musicVolume = Math.Clamp(percent, 0, MaxVolume);
        Store()?.SetInt(MusicVolumeKey, musicVolume);
    }

    public void SetScreenShake(bool value)
    {
        screenShake = value;
        Store()?.SetInt(ScreenShakeKey, value ? 1 : 0);
    }

    public void SetSmoothEdges(bool value)
    {
        smoothEdges = value;
        Store()?.SetInt(SmoothEdgesKey, value ? 1 : 0);
        World.Display.Supersampling = value ? 2 : 1;
    }

    public void SetFullScreen(bool value)
    {
        fullScreen = value;
        Store()?.SetInt(FullScreenKey, value ? 1 : 0);
        World.Display.FullScreen = value;
    }

    private void Load()
    {
        musicOn = ReadSwitch(MusicOnKey, true);
        screenShake = ReadSwitch(ScreenShakeKey, true);
        smoothEdges = ReadSwitch(SmoothEdgesKey, true);
        fullScreen = ReadSwitch(FullScreenKey, false);
        int volume = Store() is { } store ? store.GetInt(MusicVolumeKey, DefaultMusicVolume) : DefaultMusicVolume;
        if (volume is < 0 or > MaxVolume)
        {
            World.Log.Warning($"The saved {MusicVolumeKey}={volume} is outside 0 to {MaxVolume}; using {Math.Clamp(volume, 0, MaxVolume)}.");
            volume = Math.Clamp(volume, 0, MaxVolume);
        }
        musicVolume = volume;
    }

    private void Apply()
    {
        World.Display.Supersampling = smoothEdges ? 2 : 1;
        World.Display.FullScreen = fullScreen;
    }

    private bool ReadSwitch(string key, bool defaultValue) => Store() is not { } store ? defaultValue : store.GetInt(key, defaultValue ? 1 : 0) != 0;

    private PreferenceStore? Store() => World.Preferences;

    private GameAudio? Audio()
    {
        if (!_audio.Exists()) _audio = World.FindFirst<GameAudio>();
        return _audio;
    }
}
