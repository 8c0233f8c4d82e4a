using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Scenes;
using VorlaSDK;

/// <summary>
/// Plays the game's feedback sounds for the player's run and mutes them on a key. It lives in the
/// boot scene and persists; after every level load it finds the level's player and HUD and, after
/// every frame, compares what it sees with the frame before: a gained or lost item, a dress
/// promotion or demotion, a coin, a jump or path move, and the success or failure panel opening.
/// Watching the player's state rather than each pickup keeps the level data free of sound
/// wiring and catches every source of a change (pickups, gates, pads, falls).
/// </summary>
public class GameAudio : Behaviour
{
    /// <summary>Preference key of the mute switch (1 muted, 0 or absent audible).</summary>
    public const string MutedKey = "soundMuted";

    // Richness and speed steps smaller than this are glide noise, not an item.
    private const float ChangeEpsilon = 0.0001f;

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

    private float _target;
    private float _speed;
    private int _level;
    private int _coins;
    private bool _airborne;
    private bool _dead;
    private bool _won;
    private bool _lost;

    private SceneManager? _scenes;

    /// <summary>Whether the sounds are switched off.</summary>
    public bool Muted => muted;

    protected override void OnCreate()
    {
        if (persistAcrossScenes) World.Persist(SceneObject);
        muted = World.Preferences is { } prefs && prefs.GetInt(MutedKey, 0) != 0;
        _scenes = World.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes = null;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode) => Forget();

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
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(muteKey)) ToggleMute();
    }

    // After the frame, so every change of this frame (trigger reports, frame callbacks) is seen
    // in the frame that made it.
    protected override void OnAfterFrame()
    {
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

        float target = actor.richnessTarget;
        float speed = actor.speedTarget;
        int level = actor.dressChanger.Exists() ? actor.dressChanger.GetLevel(target) : -1;
        int coins = Coins();
        bool airborne = player.isJumping || player.isMovingAlongPoints;
        bool dead = player.IsDead;
        bool won = _ui.Exists() && _ui.levelSuccess.Exists() && _ui.levelSuccess.ActiveSelf;
        bool lost = _ui.Exists() && _ui.levelFailed.Exists() && _ui.levelFailed.ActiveSelf;

        if (_primed)
        {
            if (lost && !_lost) Play(GameSound.Lose);
            else if (dead && !_dead && !lost) Play(GameSound.Lose);
            else if (won && !_won) Play(GameSound.Win);
            else if (!dead) PlayChanges(target, speed, level, coins, airborne);
        }
        _primed = true;
        _target = target;
        _speed = speed;
        _level = level;
        _coins = coins;
        _airborne = airborne;
        _dead = dead;
        _won = won;
        _lost = lost;
    }

    private void PlayChanges(float target, float speed, int level, int coins, bool airborne)
    {
        if (level > _level && _level >= 0) Play(GameSound.Promotion);
        else if (level < _level && level >= 0) Play(GameSound.Demotion);
        else if (target > _target + ChangeEpsilon || speed > _speed + ChangeEpsilon) Play(GameSound.GoodItem);
        else if (target < _target - ChangeEpsilon || speed < _speed - ChangeEpsilon) Play(GameSound.BadItem);
        if (coins > _coins) Play(GameSound.Coin);
        if (airborne && !_airborne) Play(GameSound.Jump);
    }

    private int Coins()
    {
        GameUI? ui = _ui;
        if (!ui.Exists() || !ui.statAbsorber.Exists()) return 0;
        return ui.statAbsorber.GetCurrentValueFromStore(ui.coinTag, out int coins) ? coins : 0;
    }
}
