/*
 * Feeds pointer and touch events into a world with a small UI and checks which of them the game
 * may read. Build lays out the elements, the table in Presses scripts the input frame by frame,
 * and Seen turns the state after each frame into a short string to compare. The remaining tests
 * cover reads from inside a behaviour, a canvas placed in the world, and buttons that are disabled
 * or hidden. Events must be fed before the step that should see them.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A press that begins over a button or a press-blocking graphic belongs to the UI until it is released.</summary>
public sealed class PressTakingTests
{
    // The screen (1080 × 1920), bottom row, left to right, each 200 × 200:
    // Go (a button), Off (a button that does not click), Panel (an image that blocks presses, not a
    // raycast target, with a raycast label inside), Deco (a raycast image), Label (a raycast text).
    private static readonly Vector2 Go = new(100, 100);
    /// <summary>
    /// Centre of the rectangle from (0, 300) to (200, 500), above Go.
    /// </summary>
    private static readonly Vector2 Off = new(100, 400);
    private static readonly Vector2 Panel = new(400, 100);
    /// <summary>
    /// The label starts at (100, 100) inside the panel, which starts at (300, 0), so it covers
    /// (400, 100) to (500, 200) and this is its centre.
    /// </summary>
    private static readonly Vector2 PanelLabel = new(450, 150);
    private static readonly Vector2 Deco = new(700, 100);
    private static readonly Vector2 Text = new(1000, 100);
    /// <summary>
    /// Above every element: the highest one, Off, ends at y = 500.
    /// </summary>
    private static readonly Vector2 Empty = new(500, 1000);

    /// <summary>
    /// Clicks collects the names of clicked buttons in the order of their clicks, so a test can
    /// check both count and order.
    /// </summary>
    private sealed record Scene(UIFixture UI, List<string> Clicks);

    private static Scene Build()
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        ui.Button("Go", 0, 0, 200, 200, clicks);
        ui.Button("Off", 0, 300, 200, 200, clicks).Interactable = false;
        UIRect panel = ui.Element("Panel", 300, 0, 200, 200);
        UIImage backdrop = panel.SceneObject.AddComponent<UIImage>();
        // With the raycast flag off, a press taken on the panel can only be due to BlocksPress.
        backdrop.RaycastTarget = false;
        backdrop.BlocksPress = true;
        ui.Element("Panel label", 100, 100, 100, 100, panel.Transform).SceneObject.AddComponent<UIText>().SetText("PANEL");
        ui.Element("Deco", 600, 0, 200, 200).SceneObject.AddComponent<UIImage>();
        ui.Element("Label", 900, 0, 180, 200).SceneObject.AddComponent<UIText>().SetText("LABEL");
        // One frame before any input, so that the elements are in place when the first press is
        // judged.
        ui.Host.Step();
        return new Scene(ui, clicks);
    }

    // Per frame: button 0 and button 1 as the game reads them ("ui" while taken), then the
    // touches the game sees / all touches.
    private static string Seen(InputState s)
    {
        // For example "ui - t0/1" means that button 0 is taken, button 1 is idle, and one touch
        // exists that the game does not see.
        return $"{Button(s, 0)} {Button(s, 1)} t{s.TouchCount}/{s.RawTouchCount}";

        // A taken button must answer false to all three queries, otherwise the result is "leak",
        // which no row expects. For a free button the order matters: down and up are asked before
        // held, so the frame of a change is named by the change.
        static string Button(InputState s, int b) =>
            s.IsPressTaken(b) ? (s.GetMouseButtonDown(b) || s.GetMouseButton(b) || s.GetMouseButtonUp(b) ? "leak" : "ui")
            : s.GetMouseButtonDown(b) ? "down" : s.GetMouseButtonUp(b) ? "up" : s.GetMouseButton(b) ? "held" : "-";
    }

    /// <summary>
    /// Only builds the action; the events enter the feed when the test loop runs it. The pointer is
    /// moved before the press so that the press begins at the given point.
    /// </summary>
    private static Action<InputFeed> PressAt(Vector2 at, int button = 0) => f => { f.SetPointer(at); f.PressButton(button); };

    private static Action<InputFeed> Release(int button = 0) => f => f.ReleaseButton(button);

    private static Action<InputFeed> MoveTo(Vector2 at) => f => f.SetPointer(at);

    /// <summary>
    /// A row holds a story, one input action per frame, the expected Seen text per frame, and the
    /// clicked names joined by commas. The primary button also counts as a touch, the secondary
    /// does not, hence "t0/0" in its row. Button 0 follows the first finger: in the last row finger
    /// 1 lands on Go, so button 0 stays "ui" while finger 2 is counted for the game (t1/2). An
    /// ending touch still counts in its last frame, and when finger 2 ends alone, button 0 reads
    /// "-" beside t1/1.
    /// </summary>
    public static TheoryData<string, Action<InputFeed>[], string[], string> Presses => new()
    {
        { "a click on a button", [PressAt(Go), _ => { }, Release(), _ => { }], ["ui - t0/1", "ui - t0/1", "ui - t0/1", "- - t0/0"], "Go" },
        { "a click on empty screen", [PressAt(Empty), _ => { }, Release(), _ => { }], ["down - t1/1", "held - t1/1", "up - t1/1", "- - t0/0"], "" },
        { "a button that does not click still takes the press", [PressAt(Off), Release()], ["ui - t0/1", "ui - t0/1"], "" },
        { "a press-blocking graphic takes it without being a raycast target", [PressAt(Panel), Release()], ["ui - t0/1", "ui - t0/1"], "" },
        { "so does an element inside it", [PressAt(PanelLabel), Release()], ["ui - t0/1", "ui - t0/1"], "" },
        { "a raycast image alone does not", [PressAt(Deco), Release()], ["down - t1/1", "up - t1/1"], "" },
        { "nor does a text", [PressAt(Text), Release()], ["down - t1/1", "up - t1/1"], "" },
        {
            "a press taken on a button stays taken when dragged off, and does not click",
            [PressAt(Go), MoveTo(Empty), Release(), _ => { }],
            ["ui - t0/1", "ui - t0/1", "ui - t0/1", "- - t0/0"], ""
        },
        {
            "a press begun on empty screen stays the game's over a button",
            [PressAt(Empty), MoveTo(Go), Release()],
            ["down - t1/1", "held - t1/1", "up - t1/1"], ""
        },
        {
            "the next press is judged afresh",
            [PressAt(Go), Release(), PressAt(Empty), Release(), PressAt(Go), Release()],
            ["ui - t0/1", "ui - t0/1", "down - t1/1", "up - t1/1", "ui - t0/1", "ui - t0/1"], "Go,Go"
        },
        {
            "press and release between two frames",
            [f => { PressAt(Go)(f); f.ReleaseButton(0); }, _ => { }, _ => { }],
            ["ui - t0/1", "ui - t0/1", "- - t0/0"], "Go"
        },
        { "the secondary button is taken too, and clicks nothing", [PressAt(Go, 1), Release(1)], ["- ui t0/0", "- ui t0/0"], "" },
        {
            "the secondary button over empty screen while the primary is taken",
            [PressAt(Go), PressAt(Empty, 1), Release(1), Release()],
            ["ui - t0/1", "ui down t0/1", "ui up t0/1", "ui - t0/1"], ""
        },
        {
            "a finger on a button",
            [f => f.BeginTouch(4, Go), f => f.MoveTouch(4, Go + new Vector2(5, 0)), f => f.EndTouch(4), _ => { }],
            ["ui - t0/1", "ui - t0/1", "ui - t0/1", "- - t0/0"], "Go"
        },
        {
            "a finger on empty screen",
            [f => f.BeginTouch(4, Empty), f => f.MoveTouch(4, Empty + new Vector2(5, 0)), f => f.EndTouch(4)],
            ["down - t1/1", "held - t1/1", "up - t1/1"], ""
        },
        {
            "a second finger lands on a button while the first steers: only the second is the UI's",
            [f => f.BeginTouch(1, Empty), f => f.BeginTouch(2, Go), f => { f.MoveTouch(1, Empty + new Vector2(9, 0)); f.EndTouch(2); }, f => f.EndTouch(1), _ => { }],
            ["down - t1/1", "held - t1/2", "held - t1/2", "up - t1/1", "- - t0/0"], ""
        },
        {
            "a second finger on empty screen while the first is on a button",
            [f => f.BeginTouch(1, Go), f => f.BeginTouch(2, Empty), f => f.EndTouch(1), f => f.EndTouch(2)],
            ["ui - t0/1", "ui - t1/2", "ui - t1/2", "- - t1/1"], "Go"
        },
    };

    /// <summary>
    /// Runs one row on a fresh scene, so no press or click carries over between rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void The_game_sees_no_press_that_began_over_a_button_or_a_blocking_graphic(string story, Action<InputFeed>[] frames, string[] expected, string clicks)
    {
        Scene scene = Build();
        InputModule input = scene.UI.World.Input;
        var seen = new List<string>();
        foreach (Action<InputFeed> frame in frames)
        {
            // Feed, step, read: the state is sampled once per frame, after the step that consumed
            // the events.
            frame(input.Feed);
            scene.UI.Host.Step();
            seen.Add(Seen(input.State));
        }
        // Compares the whole sequence, including its length, and prints both on failure, as the
        // story alone would not show which frame differed.
        Assert.True(expected.SequenceEqual(seen), $"{story}: expected [{string.Join(" | ", expected)}], got [{string.Join(" | ", seen)}]");
        Assert.Equal(clicks, string.Join(",", scene.Clicks));
    }

    /// <summary>
    /// Reads the input from inside a behaviour's frame callback, where game code would read it, and
    /// then compares that with the raw state.
    /// </summary>
    [Fact]
    public void Behaviours_read_the_taken_press_as_absent_in_every_callback_of_the_frame_and_its_touch_is_still_raw()
    {
        Scene scene = Build();
        var reads = new List<string>();
        var probe = scene.UI.Host.AddProbe(scene.UI.World.CreateObject("Game"));
        probe.WhenFrame = p => reads.Add($"{p.World.Input.GetMouseButtonDown(0)}/{p.World.Input.TouchCount}");
        scene.UI.Host.Step();
        // Drops what the probe read in the frame before the press, so the single entry expected
        // below belongs to the press frame.
        reads.Clear();

        PressAt(Go)(scene.UI.World.Input.Feed);
        scene.UI.Host.Step();

        Assert.Equal(["False/0"], reads);
        InputState state = scene.UI.World.Input.State;
        Assert.Equal(1, state.RawTouchCount);
        Assert.Equal(TouchPhase.Began, state.GetRawTouch(0).Phase);
        // The index is checked against the touches the game sees, which are none here, although
        // raw touch 0 exists.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.GetTouch(0));
        Assert.Equal(Go, state.MousePosition); // where the pointer is stays readable
        // This query judges a point rather than the current press: the pointer is on Go, yet Deco
        // can be asked about too.
        Assert.True(scene.UI.World.UI.TakesPressAt(Go));
        Assert.False(scene.UI.World.UI.TakesPressAt(Deco));
    }

    /// <summary>
    /// Taking presses is limited to screen canvases: on a world canvas even BlocksPress together
    /// with a button leaves the press to the game, while the click still arrives.
    /// </summary>
    [Fact]
    public void A_button_on_a_world_panel_clicks_but_leaves_the_press_to_the_game()
    {
        var ui = new UIFixture(540, 960);
        SceneObject cam = ui.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera camera = cam.AddComponent<Camera>();
        Canvas panel = ui.World.CreateObject("Tag").AddComponent<Canvas>();
        panel.Mode = CanvasMode.World;
        panel.Transform.Position = new Vector3(0, 0, 10);
        panel.PanelSize = new Vector2(200, 100);
        panel.SceneObject.AddComponent<UIImage>().BlocksPress = true;
        var clicks = new List<string>();
        panel.SceneObject.AddComponent<UIButton>().AddClickListener(() => clicks.Add("tag"));
        ui.Host.Step();
        // The panel's screen position is computed through the camera, so the press hits it without
        // fixed pixel numbers.
        Vector3 at = camera.WorldToScreenPoint(panel.Transform.Position);

        // Press and Release each run a frame, so the down and up queries right after them read
        // exactly that frame.
        ui.Press(at.X, at.Y);
        Assert.True(ui.World.Input.GetMouseButtonDown(0));
        Assert.False(ui.World.UI.TakesPressAt(new Vector2(at.X, at.Y)));
        ui.Release(at.X, at.Y);
        Assert.True(ui.World.Input.GetMouseButtonUp(0));
        Assert.Equal(["tag"], clicks);
    }

    /// <summary>
    /// Checks the two ways of switching a button off one after the other on the same scene; neither
    /// may take the press or click.
    /// </summary>
    [Fact]
    public void A_button_disabled_or_hidden_before_the_press_takes_nothing()
    {
        Scene scene = Build();
        UIButton go = scene.UI.World.FindObject("Go")!.GetComponent<UIButton>()!;
        InputState state = scene.UI.World.Input.State;

        go.Enabled = false;
        scene.UI.Press(Go.X, Go.Y);
        Assert.True(state.GetMouseButtonDown(0)); // its image is only a raycast target now
        scene.UI.Release(Go.X, Go.Y);

        // Enabled again first, so that the inactive object is the only reason left for the second
        // press to go through.
        go.Enabled = true;
        go.SceneObject.SetActive(false);
        scene.UI.Press(Go.X, Go.Y);
        Assert.True(state.GetMouseButtonDown(0));
        scene.UI.Release(Go.X, Go.Y);
        Assert.Empty(scene.Clicks);
    }
}
