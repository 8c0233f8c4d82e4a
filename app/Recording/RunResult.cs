using Engine;
using Engine.Scenes;

namespace App.Recording;

/// <summary>
/// Where the run stands at the end of each frame, in one word, and each change of it: waiting (no
/// player, or before the first tap), running, dead (the player died, no panel yet), won or lost
/// (the HUD's result panel is open).
/// </summary>
public sealed class RunResult
{
    public const string Waiting = "waiting";
    public const string Running = "running";
    public const string Dead = "dead";
    public const string Won = "won";
    public const string Lost = "lost";

    private readonly List<ResultChange> _changes = new();
    private int _sceneHandle = int.MinValue;
    private GameUI? _ui;
    private PlayerControl? _player;

    public IReadOnlyList<ResultChange> Changes => _changes;

    /// <summary>Called at the end of frame <paramref name="frame"/>.</summary>
    public void Track(World world, int frame)
    {
        Scene scene = world.Scenes.ActiveScene;
        if (scene.Handle != _sceneHandle)
        {
            _sceneHandle = scene.Handle;
            _ui = null;
            _player = null;
        }
        // Looked up until found: a level may place them a few frames after it arrived.
        if (!_ui.Exists()) _ui = world.FindFirst<GameUI>();
        if (!_player.Exists()) _player = world.FindFirst<PlayerControl>();
        string result = Of(_ui, _player);
        if (_changes.Count == 0 || _changes[^1].Result != result || _changes[^1].Scene != scene.Name)
            _changes.Add(new ResultChange(frame, scene.Name, result));
    }

    private static string Of(GameUI? ui, PlayerControl? player)
    {
        if (ui.Exists() && ui.levelSuccess.Exists() && ui.levelSuccess.ActiveInHierarchy) return Won;
        if (ui.Exists() && ui.levelFailed.Exists() && ui.levelFailed.ActiveInHierarchy) return Lost;
        if (!player.Exists()) return Waiting;
        if (player.IsDead) return Dead;
        return player.startTapped ? Running : Waiting;
    }
}
