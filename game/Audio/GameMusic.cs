using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Scenes;
using VorlaSDK;

/// <summary>
/// Plays the music: the level loop from the boot on, in the variation of the loaded level's
/// <see cref="LevelLook"/> (the boulevard's without one), and the finish jingle once when the player
/// reaches the end point. The variations are equally long, so a change of look carries on at the same
/// place in the bar. The music keeps its own position on the unscaled clock (the audio clock),
/// so the game's time scale does not slow it, but it holds still while the game is paused (a time
/// scale of 0, as the system manager's pause sets). It ducks under the result jingles (the win and
/// lose sounds) and follows the music switch and volume of <see cref="GameSettings"/>. Every frame
/// it tells the world's audio output what should be heard (<see cref="IAudioOutput.UpdateMusic"/>).
/// Lives in the boot scene and persists.
/// </summary>
[ExecutionOrder(900)]
public class GameMusic : Behaviour
{
    /// <summary>Share of the volume left while a result jingle plays.</summary>
    public float duckedVolume = 0.25f;

    /// <summary>Seconds the volume takes to go down or up again.</summary>
    public float duckFade = 0.15f;

    /// <summary>Keep this object alive across level loads (it belongs in the boot scene).</summary>
    public bool persistAcrossScenes = true;

    /// <summary>Seconds into the track now playing.</summary>
    [RuntimeOnly, CanNotEdit] public double position;

    /// <summary>The level loop (false: the finish jingle, or nothing after it).</summary>
    [RuntimeOnly, CanNotEdit] public bool onLoop = true;

    /// <summary>Whether the finish jingle has played out in this level.</summary>
    [RuntimeOnly, CanNotEdit] public bool finished;

    /// <summary>Current share of the volume (1 unless ducked).</summary>
    [RuntimeOnly, CanNotEdit] public float duck = 1f;

    /// <summary>The look whose loop plays, taken from the level after each load.</summary>
    [RuntimeOnly, CanNotEdit] public Look look = Look.Boulevard;

    private bool _lookPending = true;

    private float _duckLeft;
    private bool _finishSeen;
    private bool _lookedForAudio;
    private SceneManager? _scenes;
    private GameAudio? _audio;
    private readonly Action<GameSound> _onSound;

    public GameMusic() => _onSound = OnSound;

    /// <summary>What the output was told last frame.</summary>
    public MusicCue Cue { get; private set; }

    protected override void OnCreate()
    {
        _ = MusicTracks.Shared;
        if (persistAcrossScenes) World.Persist(SceneObject);
        _scenes = World.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes = null;
        if (_audio is not null) _audio.Played -= _onSound;
        _audio = null;
        World.Audio.UpdateMusic(MusicCue.Silence);
    }

    // A new level starts the loop again after a finish; the loop itself runs on through loads.
    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (!onLoop || _finishSeen) position = 0;
        onLoop = true;
        finished = false;
        _finishSeen = false;
        _lookedForAudio = false;
        // Looked up on the next frame, once the level left behind is gone.
        _lookPending = true;
    }

    private void OnSound(GameSound sound)
    {
        if (sound is GameSound.Win or GameSound.Lose) _duckLeft = SoundSynth.LengthOf(sound) + duckFade;
    }

    protected override void OnAfterFrame()
    {
        ListenToSounds();
        if (_lookPending)
        {
            _lookPending = false;
            look = LevelLook.Of(World);
        }
        MusicTracks tracks = MusicTracks.Shared;
        if (!_finishSeen && PlayerReachedFinish())
        {
            _finishSeen = true;
            onLoop = false;
            position = 0;
        }

        float dt = World.Time.UnscaledDeltaTime;
        bool paused = World.Time.TimeScale == 0f;
        GameSettings? settings = GameSettings.Instance;
        bool on = settings?.musicOn ?? true;
        float volume = settings?.MusicVolume01 ?? GameSettings.DefaultMusicVolume / (float)GameSettings.MaxVolume;

        SampleBuffer? track = finished ? null : onLoop ? tracks.LevelLoopFor(look) : tracks.FinishJingle;
        bool playing = track is not null && on && !paused;
        if (playing)
        {
            position += dt;
            if (onLoop)
            {
                position %= track!.Duration;
            }
            else if (position >= track!.Duration)
            {
                finished = true;
                track = null;
                playing = false;
            }
        }

        _duckLeft = Math.Max(0f, _duckLeft - dt);
        float target = _duckLeft > 0f ? duckedVolume : 1f;
        float step = duckFade > 0f ? dt / duckFade : 1f;
        duck = duck < target ? Math.Min(target, duck + step) : Math.Max(target, duck - step);

        Cue = new MusicCue(track, position, volume * duck, playing, onLoop);
        World.Audio.UpdateMusic(Cue);
    }

    // Looked for once, and again after a load if it was not there.
    private void ListenToSounds()
    {
        if (_audio.Exists() || _lookedForAudio) return;
        _lookedForAudio = true;
        _audio = World.FindFirst<GameAudio>();
        if (_audio is not null) _audio.Played += _onSound;
    }

    private bool PlayerReachedFinish()
    {
        GameUI? ui = GameUI.Instance;
        return ui is not null && ui.World == World && ui.endPoint is IEndPointProgress { PlayerReached: true } && ui.endPoint.Exists();
    }
}
