/*
 * Starts one shipped level through the game harness and checks the inspector from the outside,
 * with real key presses. The start level is requested before the boot, F1 is pressed so that the
 * actor list can be read, and F2 adds the gizmo lines that the last asserts search by colour.
 * Press steps the game itself, so the asserts see the state after the key has been handled.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Inspector;

/// <summary>The inspector on a shipped level with path pads: its runners listed, its gizmos drawn.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShippedLevelInspectorTests : IDisposable
{
    private const int Level = 2;

    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_level_lists_its_runners_first_and_F2_draws_its_navigation_polygons_and_trampoline_paths()
    {
        World world = _game.World;
        LevelManager.RequestDevelopmentStart(world, Level);
        InspectorHotkeys keys = InspectorHotkeys.Add(world);
        _game.Boot(10);
        Assert.Equal("level_02", world.Scenes.ActiveScene.Name);

        Press(KeyCode.F1);
        GameInspector inspector = keys.Inspector!;
        // Sorting a bool in descending order puts true first, and the sort is stable, so the
        // player leads and the others keep FindAll's order. The inspector has to match that exact
        // sequence of names.
        string[] runners = world.FindAll<RunnerActor>().OrderByDescending(r => r.IsPlayer).Select(r => r.SceneObject.Name).ToArray();
        Assert.True(runners.Length >= 2);
        Assert.Equal(runners, inspector.Actors.Take(runners.Length).Select(a => a.SceneObject.Name));
        Assert.All(inspector.Actors, a => Assert.True(a.IsValid, a.SceneObject.Name + ": " + a.ActorStatus));

        Press(KeyCode.F2);
        IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> lines = world.Debug.Lines;
        var trampolines = world.FindAll<PathTrampoline>();
        Assert.NotEmpty(trampolines);
        Assert.True(lines.Any(l => l.Color == Color.Grey), "navigation polygons");
        Assert.True(lines.Any(l => l.Color == trampolines[0].pathColor), "trampoline paths");
    }

    private void Press(KeyCode key)
    {
        // The key is down for one frame and up for the next, so a later press counts as a new one.
        _game.World.Input.Feed.PressKey(key);
        _game.Step();
        _game.World.Input.Feed.ReleaseKey(key);
        _game.Step();
    }
}
