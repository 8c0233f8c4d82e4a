using Engine;
using Engine.Scenes;
using Host.Recording;

namespace App.Recording;

/// <summary>
/// Where the run stands at the end of each frame, in one word: waiting (no player, or before the
/// first tap), running, dead (the player died, no panel yet), won or lost (the HUD's result panel
/// is open).
/// </summary>
public sealed class RunResult : IResultProbe
{
    /// <summary>No player yet, or before the first tap.</summary>
    public const string Waiting = "waiting";

    /// <summary>The player runs.</summary>
    public const string Running = "running";

    /// <summary>The player died; no panel yet.</summary>
    public const string Dead = "dead";

    /// <summary>The success panel is open.</summary>
    public const string Won = "won";

    /// <summary>The failure panel is open.</summary>
    public const string Lost = "lost";

    private int _sceneHandle = int.MinValue;
    private GameUI? _ui;
    private PlayerControl? _player;

    /// <inheritdoc/>
    public string Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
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
        return Of(_ui, _player);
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
