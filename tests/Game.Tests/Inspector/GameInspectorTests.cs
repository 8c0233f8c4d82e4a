/*
 * Drives the inspector through a freshly launched `InspectorLevel`: a test feeds keys F1 to F4 or
 * clicks, which run world frames, then reads the panel, the time scale or the debug lines. The
 * inspector is created by the first key, and `_level.Inspector` throws before that, so a key press
 * comes before it is read. Panel texts are rewritten on a refresh, so tests call `Refresh` before
 * comparing them with live values. The helpers at the end look up the visible rows, count lines by
 * colour and compare positions.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Inspector;

/// <summary>
/// xUnit never runs classes of the same collection in parallel, so these tests and `HazardTests`
/// take turns.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameInspectorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no selection, pause
    /// or time scale carries over from one case to the next.
    /// </summary>
    private readonly InspectorLevel _level = new InspectorLevel().Launch();

    private World World => _level.World;

    public void Dispose() => _level.Dispose();

    [Fact]
    public void F1_lists_the_actors_with_validity_status_and_richness_and_F1_again_hides_them()
    {
        // Counted before the idle frames, so the comparison below shows that the key watch adds no
        // objects while no key is pressed.
        int objects = World.Objects.Count;
        World.Step(10);
        Assert.Null(_level.Hotkeys.Inspector);
        Assert.Equal(objects, World.Objects.Count);

        _level.Key(KeyCode.F1);
        GameInspector inspector = _level.Inspector;
        Assert.True(inspector.IsShown);
        // Order counts as well as content. The runners show their richness, "Broken" fails
        // validation for want of a body and collider, and the waypoint shows only its validity.
        Assert.Equal(
            [("Player", "RunnerActor", "5.0", InspectorPanel.Ink), ("Rival", "RunnerActor", "2.0", InspectorPanel.Ink),
             ("Broken", "MoveableActor", "INVALID", InspectorPanel.Bad), ("Path", "Waypoint", "valid", InspectorPanel.Good)],
            ShownRows(inspector));
        Assert.Equal(InspectorPanel.Bad, Row(inspector, "Broken").Name.Color);

        // A loss moves the target at once; the shown richness glides after it.
        _level.Player.AddRichness(-1f);
        // The richness is still gliding from 5 towards 4, so the expected text is built from the
        // live value, and the refresh right after these frames makes the panel show that same
        // value.
        _level.StepPastRefresh();
        inspector.Refresh();
        Assert.Equal($"{_level.Player.richness:F1} > 4.0", Row(inspector, "Player").Info.Text);

        inspector.Select(_level.Broken);
        inspector.Refresh();
        string details = inspector.Panel.Details.Text;
        // The status can hold several lines; only its first non-empty one is looked for in the
        // details.
        string issue = _level.Broken.ActorStatus.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Assert.Contains("IsValid no", details);
        Assert.Contains("status: " + issue, details);

        inspector.Select(_level.Player);
        inspector.Refresh();
        details = inspector.Panel.Details.Text;
        Assert.Contains("IsValid yes", details);
        Assert.Contains("status: ok", details);
        Assert.Contains("tags: Player", details);
        Assert.Contains($"richness {_level.Player.richness:F2}   target 4.00   max 5.00", details);
        VorlaSDK.Animation.FAnimationState state = _level.Player.anim!.CurrentState!;
        Assert.Contains($"animator: {state.Clip!.clip!.Name}   weight {state.weight:F2}", details);
        Assert.Contains("behaviours: ", details);
        Assert.Contains("PlayerControl", details);
        // The SDK's hidden event runner on the player is left out.
        Assert.NotNull(_level.Player.GetComponent<VorlaSDK.ColliderEvRunner>());
        Assert.DoesNotContain("EvRunner", details);

        _level.Key(KeyCode.F1);
        Assert.False(inspector.IsShown);
        World.Step();
        Assert.False(inspector.Panel.Canvas.IsShown);
        Assert.DoesNotContain(World.UI.DrawList, item => item.Graphic.Transform.IsChildOf(inspector.Panel.Root.Transform));
    }

    [Fact]
    public void Clicking_a_row_follows_its_actor_with_the_game_camera_until_it_is_clicked_again()
    {
        _level.Key(KeyCode.F1);
        GameInspector inspector = _level.Inspector;
        World.Step(); // lays the panel out
        Camera camera = World.MainCamera!;
        // A function, not a stored vector: the offset lies in the player's local space and has to
        // be turned by its current rotation at each comparison.
        Vector3 Offset() => _level.CameraFollow.target!.TransformDirection(_level.CameraFollow.offSet);

        _level.Click(InspectorLevel.CentreOf(Row(inspector, "Rival").Button.ScreenRect));
        Assert.Same(_level.Rival, inspector.Selected);
        World.Step();
        Assert.Equal(InspectorPanel.RowSelected, Row(inspector, "Rival").Background.Color);
        // Beside the panel, in the middle of what it leaves uncovered.
        float uncovered = (InspectorPanel.Margin + InspectorPanel.Width) * inspector.Panel.Canvas.Scale;
        // The middle of the strip between the panel's right edge and the screen's: were 400 of
        // 1080 pixels covered, it would be (400 + 1080) / 2 = 740. One pixel of tolerance is
        // allowed.
        Assert.Equal((uncovered + RunnerGame.ScreenWidth) / 2f, camera.WorldToScreenPoint(_level.Rival.Transform.Position).X, 1f);

        // With the panel hidden the camera keeps the game's offset, on the followed rival.
        _level.Key(KeyCode.F1);
        AssertNear(_level.Rival.Transform.Position + Offset(), camera.Transform.Position);
        // The game's follower still has its own target; only the view moved.
        Assert.Same(_level.Player.Transform, _level.CameraFollow.target);

        _level.Key(KeyCode.F1);
        // Lays the reopened panel out before the row's screen rectangle is read for the click.
        World.Step();
        _level.Click(InspectorLevel.CentreOf(Row(inspector, "Rival").Button.ScreenRect));
        Assert.Null(inspector.Selected);
        World.Step();
        AssertNear(_level.Player.Transform.Position + Offset(), camera.Transform.Position);

        // A runner clicked in the view, beside the panel.
        Vector3 screen = camera.WorldToScreenPoint(_level.Rival.Transform.Position + Vector3.UnitY * 0.5f);
        var at = new Vector2(screen.X, screen.Y);
        // No graphic lies under this point, so the selection below can only come from picking the
        // runner in the world.
        Assert.Null(World.UI.HitTest(at));
        _level.Click(at);
        Assert.Same(_level.Rival, inspector.Selected);

        inspector.Panel.Unfollow.Click();
        Assert.Null(inspector.Selected);
    }

    [Fact]
    public void F3_pauses_every_system_through_the_system_manager_and_F3_again_resumes_at_the_saved_scale()
    {
        // A scale other than 1, so a resume that merely reset time to normal speed would fail.
        World.Time.TimeScale = 0.5f;
        _level.Key(KeyCode.F1);
        GameInspector inspector = _level.Inspector;

        _level.Key(KeyCode.F3);
        Assert.True(inspector.IsPaused);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(0.5f, inspector.SavedTimeScale);
        // The actor manager paused its actors: the pause went through the systems.
        Assert.True(_level.Player.IsPaused);
        Assert.True(_level.Rival.IsPaused);
        inspector.Refresh();
        Assert.StartsWith("PAUSED", inspector.Panel.State.Text);

        _level.Key(KeyCode.F3);
        Assert.False(inspector.IsPaused);
        Assert.Equal(0.5f, World.Time.TimeScale);
        Assert.False(_level.Player.IsPaused);
        inspector.Refresh();
        Assert.Equal("RUNNING  x0.50", inspector.Panel.State.Text);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 1f)] // time already stopped: a step runs at 1, as a resume would
    public void F4_runs_exactly_one_frame_at_the_saved_time_scale_while_paused(float scale, float stepScale)
    {
        World.Time.TimeScale = scale;
        Transform mover = _level.Mover.Transform;
        // This press also creates the inspector, which the next line needs.
        _level.Key(KeyCode.F4); // not paused: nothing to step
        GameInspector inspector = _level.Inspector;
        Assert.False(inspector.StepOneFrame());
        Assert.Equal(scale, World.Time.TimeScale);

        _level.Key(KeyCode.F3);
        World.Step(3);
        float before = mover.Position.X;

        // Press and release are split because each runs one frame: the step asked for in the first
        // shows up in the second.
        _level.Press(KeyCode.F4);
        Assert.Equal(before, mover.Position.X); // the frame of the press began with time stopped
        _level.Release(KeyCode.F4);
        float stepped = mover.Position.X - before;
        World.Step(10);

        // With speed 6, a frame of 1/60 s and a scale of 0.5, the mover goes 6 / 60 × 0.5 = 0.05.
        Assert.Equal(_level.Mover.speed * World.Time.UnscaledDeltaTime * stepScale, stepped, 4);
        // Exact equality: the ten frames after the step added no movement.
        Assert.Equal(before + stepped, mover.Position.X);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.True(inspector.IsPaused);
    }

    [Fact]
    public void F2_switches_the_debug_drawing_and_the_level_gizmos_appear()
    {
        _level.Key(KeyCode.F2);
        GameInspector inspector = _level.Inspector;
        Assert.True(World.Debug.Enabled);
        Assert.False(inspector.IsShown); // gizmos without the panel
        World.Step();

        IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> lines = World.Debug.Lines;
        Assert.True(Count(lines, Color.Grey) >= 4, "the walkable floor's edges");
        // The line trampoline draws its own path; the waypoint with its switch off is drawn by the inspector.
        Assert.Equal(1, Count(lines, InspectorLevel.PadColor));
        // Three points joined in an open line make two segments; a closing segment or a second
        // drawing would raise the count.
        Assert.Equal(2, Count(lines, InspectorLevel.WaypointColor));
        // The probe's colour depends on whether it finds ground, so either one counts.
        Assert.True(Count(lines, GameInspector.GroundHitColor) + Count(lines, GameInspector.GroundMissColor) >= 1, "the player's ground probe");
        Assert.True(inspector.OwnGizmoLines >= 3);

        _level.Key(KeyCode.F2);
        Assert.False(World.Debug.Enabled);
        // The lines are checked after a whole frame with drawing off.
        World.Step();
        Assert.Empty(World.Debug.Lines);
    }

    /// <summary>
    /// `Single` throws when no visible row, or more than one, bears the name, so actor names in the
    /// level must stay unique. The active check comes first, which keeps a hidden row's actor from
    /// being read.
    /// </summary>
    private static InspectorRow Row(GameInspector inspector, string name) =>
        inspector.Panel.Rows.Single(r => r.Object.ActiveSelf && r.Actor!.SceneObject.Name == name);

    private static List<(string, string, string, Color)> ShownRows(GameInspector inspector) =>
        inspector.Panel.Rows.Where(r => r.Object.ActiveSelf).Select(r => (r.Name.Text, r.Kind.Text, r.Info.Text, r.Info.Color)).ToList();

    private static int Count(IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> lines, Color color) => lines.Count(l => l.Color == color);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
