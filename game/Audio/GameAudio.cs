using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Scenes;
using VorlaSDK;
using VorlaSDK.CoreDataLib;
using VorlaSDK.Pickables;

/// <summary>
/// Plays the game's feedback sounds for the player's run and mutes them on a key. It lives in the
/// boot scene and persists. After every level load it listens to the level's pickups, so each
/// item the player collects sounds in its frame (good, bad or coin, from what the item does), and
/// it finds the level's player and HUD; after every frame it compares what it sees with the frame
/// before: a dress promotion or demotion, a jump or path move, and the success or failure panel
/// opening. The level data carries no sound wiring.
/// </summary>
public class GameAudio : Behaviour
{
    /// <summary>Preference key of the mute switch (1 muted, 0 or absent audible).</summary>
    public const string MutedKey = "soundMuted";

    /// <summary>Volume of every sound, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>The key that switches the sound off and on.</summary>
    public KeyCode muteKey = KeyCode.M;

    /// <summary>Keep this object alive across level loads (it belongs in the boot scene).</summary>
    public bool persistAcrossScenes = true;

    [RuntimeOnly, CanNotEdit] public bool muted;

    private PlayerControl? _player;
    private RunnerActor? _actor;
    private GameUI? _ui;
    private bool _lookForPlayer = true;
    private bool _primed;
    private bool _prepared;

    private int _level;
    private bool _airborne;
    private bool _dead;
    private bool _won;
    private bool _lost;

    private SceneManager? _scenes;

    // The pickups listened to: those of the loaded level, found once after its load.
    private readonly List<Pickable> _pickups = new();
    private readonly OnDoAnything<IAbsorbable, IPickable, int> _onPickup;
    private bool _pickupsFound;

    public GameAudio() => _onPickup = OnPickup;

    /// <summary>Whether the sounds are switched off.</summary>
    public bool Muted => muted;

    /// <summary>Raised after a sound was played (not while muted): the music ducks under the result jingles.</summary>
    public event Action<GameSound>? Played;

    protected override void OnCreate()
    {
        // Started here at the latest (the host's start usually has), off the main thread; the
        // first frame hands them to the output, so no pickup builds anything in the middle of a run.
        _ = GameSounds.Shared;
        if (persistAcrossScenes) World.Persist(SceneObject);
        muted = World.Preferences is { } prefs && prefs.GetInt(MutedKey, 0) != 0;
        _scenes = World.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes = null;
        StopListening();
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        Forget();
        ListenToPickups();
    }

    private void ListenToPickups()
    {
        StopListening();
        World.FindAll(_pickups, includeInactive: true);
        for (int i = 0; i < _pickups.Count; i++) _pickups[i].OnEquip += _onPickup;
        _pickupsFound = true;
    }

    private void StopListening()
    {
        for (int i = 0; i < _pickups.Count; i++)
        {
            if (_pickups[i].Exists()) _pickups[i].OnEquip -= _onPickup;
        }
        _pickups.Clear();
        _pickupsFound = false;
    }

    // Raised by a pickup once per absorber it served, after its tasks ran.
    private void OnPickup(IAbsorbable absorber, IPickable pickable, int count)
    {
        if (absorber is not Component c || !c.Exists() || c.SceneObject.GetComponentInParent<PlayerControl>() is null) return;
        if (pickable is Pickable item) Play(SoundOf(item));
    }

    /// <summary>The sound of collecting <paramref name="item"/>: by its first richness or speed task, else a coin for stats, else a good sound.</summary>
    public static GameSound SoundOf(Pickable item)
    {
        List<IPickableTask?>? tasks = item.tasksOnEquip;
        if (tasks is not null)
        {
            for (int i = 0; i < tasks.Count; i++)
            {
                switch (tasks[i])
                {
                    case ChangeRichness r: return r.richness < 0f ? GameSound.BadItem : GameSound.GoodItem;
                    case ChangeMovementSpeed m: return m.speedMultiplier < 1f ? GameSound.BadItem : GameSound.GoodItem;
                }
            }
        }
        return item.statsToAdd is { Count: > 0 } ? GameSound.Coin : GameSound.GoodItem;
    }

    /// <summary>Switches the sound off or on and remembers the choice in the preference store.</summary>
    public void SetMuted(bool value)
    {
        muted = value;
        World.Preferences?.SetInt(MutedKey, value ? 1 : 0);
    }

    public void ToggleMute() => SetMuted(!muted);

    /// <summary>Plays a sound once unless muted.</summary>
    public void Play(GameSound sound)
    {
        if (muted) return;
        GameSounds.Play(World, sound, volume);
        Played?.Invoke(sound);
    }

    /// <summary>Plays a sound once at <paramref name="pitch"/> (1 as made) unless muted: the coin bank counts up on a rising coin.</summary>
    public void Play(GameSound sound, float pitch)
    {
        if (muted) return;
        GameSounds.Play(World, sound, volume, pitch);
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(muteKey)) ToggleMute();
    }

    // After the frame, so every change of this frame (trigger reports, frame callbacks) is seen
    // in the frame that made it.
    protected override void OnAfterFrame()
    {
        if (!_prepared)
        {
            _prepared = true;
            GameSounds.Shared.Prepare(World.Audio);
        }
        if (!_pickupsFound) ListenToPickups();
        if (!_player.Exists() || !_actor.Exists())
        {
            if (!_lookForPlayer) return;
            if (!Find()) return;
        }
        Watch();
    }

    private void Forget()
    {
        _player = null;
        _actor = null;
        _ui = null;
        _primed = false;
        _lookForPlayer = true;
    }

    private bool Find()
    {
        _player = World.FindFirst<PlayerControl>();
        _actor = _player.Exists() ? _player.GetComponent<RunnerActor>() : null;
        if (!_player.Exists() || !_actor.Exists()) return false;
        _ui = GameUI.Instance;
        _lookForPlayer = false;
        _primed = false;
        return true;
    }

    private void Watch()
    {
        PlayerControl player = _player!;
        RunnerActor actor = _actor!;
        if (!_ui.Exists()) _ui = GameUI.Instance;

        int level = actor.dressChanger.Exists() ? actor.dressChanger.GetLevel(actor.richnessTarget) : -1;
        bool airborne = player.isJumping || player.isMovingAlongPoints;
        bool dead = player.IsDead;
        bool won = _ui.Exists() && _ui.levelSuccess.Exists() && _ui.levelSuccess.ActiveSelf;
        bool lost = _ui.Exists() && _ui.levelFailed.Exists() && _ui.levelFailed.ActiveSelf;

        if (_primed)
        {
            if (lost && !_lost) Play(GameSound.Lose);
            else if (dead && !_dead && !lost) Play(GameSound.Lose);
            else if (won && !_won) Play(GameSound.Win);
            else if (!dead) PlayChanges(level, airborne);
        }
        _primed = true;
        _level = level;
        _airborne = airborne;
        _dead = dead;
        _won = won;
        _lost = lost;
    }

    private void PlayChanges(int level, bool airborne)
    {
        if (level > _level && _level >= 0) Play(GameSound.Promotion);
        else if (level < _level && level >= 0) Play(GameSound.Demotion);
        if (airborne && !_airborne) Play(GameSound.Jump);
    }
}
