/*
 * Tests the inspector in a world that holds a camera and thirty plain actors but no system
 * manager. xUnit builds the class anew for each test, so each starts with its own world on a
 * virtual clock of 1/60 s and with the inspector already installed by the constructor. The tests
 * drive the inspector through its own methods and panel buttons rather than keys, and step the
 * world where the panel needs a frame to catch up.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;
using Game.Tests.Support;
using VorlaSDK;

namespace Game.Tests.Inspector;

/// <summary>The inspector in a world without the SDK's systems: many plain actors, a camera, nothing else.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlainWorldInspectorTests
{
    private readonly World _world;
    private readonly GameInspector _inspector;

    public PlainWorldInspectorTests()
    {
        _world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        _world.Input.Feed.SetScreenSize(540, 960);
        SceneObject camera = _world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        // Thirty actors fill two pages of twelve rows and leave six for the third, the counts that
        // the paging test expects.
        for (int i = 0; i < 30; i++) _world.CreateObject("Actor " + i).AddComponent<Actor>();
        _inspector = GameInspector.Install(_world);
    }

    [Fact]
    public void Pages_of_twelve_rows_turn_with_the_page_buttons_and_empty_rows_are_hidden()
    {
        _inspector.Show();
        _world.Step();
        Assert.Equal(3, _inspector.PageCount);
        Assert.Equal("Actor 0", _inspector.Panel.Rows[0].Name.Text);
        Assert.False(_inspector.Panel.Previous.Interactable);

        _inspector.Panel.Next.Click();
        _inspector.Panel.Next.Click();
        _inspector.Panel.Next.Click(); // past the end stays on the last page
        _world.Step();
        Assert.Equal(2, _inspector.Page);
        Assert.Equal(["Actor 24", "Actor 25", "Actor 26", "Actor 27", "Actor 28", "Actor 29"],
            _inspector.Panel.Rows.Where(r => r.Object.ActiveSelf).Select(r => r.Name.Text));
        // Page counts from zero and the label from one: page 2 starts at row 2 × 12 + 1 = 25.
        Assert.Equal("25-30 of 30   page 3/3", _inspector.Panel.Page.Text);
        Assert.False(_inspector.Panel.Next.Interactable);

        // Never initialised by an actor manager: invalid, with no status text yet.
        _inspector.Select(_inspector.Actors[29]);
        _inspector.Refresh();
        Assert.Contains("status: none (not validated yet)", _inspector.Panel.Details.Text);

        // Its own object is left out of the list.
        Assert.DoesNotContain(_inspector.Actors, a => a.Transform.IsChildOf(_inspector.Transform));
    }

    [Fact]
    public void Without_a_system_manager_the_pause_stops_time_by_itself()
    {
        // A scale other than 1 shows that the second toggle brings back the scale found at the
        // pause, not a fixed 1.
        _world.Time.TimeScale = 0.75f;
        _inspector.TogglePause();
        Assert.Equal(0f, _world.Time.TimeScale);
        _inspector.TogglePause();
        Assert.Equal(0.75f, _world.Time.TimeScale);
    }

    [Fact]
    public void Neither_hidden_nor_shown_the_inspector_allocates_per_frame()
    {
        // Warm up: first layouts, list capacities, text buffers and glyph-free string caches.
        _world.Step(30);
        long hidden = AllocatedOver(600);

        _inspector.Show();
        _inspector.Select(_inspector.Actors[3]);
        _inspector.GizmosShown = true;
        // Showing, selecting and gizmos bring first-time work of their own, so a second warm-up
        // runs before the count starts.
        _world.Step(60);
        long shown = AllocatedOver(600); // ten seconds: forty refreshes

        Assert.Equal(0, hidden);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void A_click_in_the_view_selects_the_runner_under_the_pointer_and_not_the_one_behind_or_beside_it()
    {
        Transform camera = _world.MainCamera!.Transform;
        camera.Position = new Vector3(0f, 1f, -10f);
        RunnerActor near = Runner("Near", new Vector3(0f, 0f, 0f));
        Runner("Far", new Vector3(0f, 0f, 10f));
        Runner("Beside", new Vector3(3f, 0f, 0f));
        var actors = new List<Actor>();
        _world.FindAll(actors);

        // The ray runs at x 0, y 1 through Near at z 0 and then Far at z 10, so the nearer hit
        // must win.
        Engine.Mathematics.Ray ray = new(camera.Position, Vector3.UnitZ);
        Assert.Same(near, InspectorPicking.Pick(ray, actors));
        Assert.Null(InspectorPicking.Pick(new Engine.Mathematics.Ray(camera.Position, -Vector3.UnitZ), actors));
        // From z -10 the direction (3, 0, 10) reaches x 3 at z 0, where Beside stands, and is
        // already at x 6 when it passes Far's z.
        Assert.Equal("Beside", InspectorPicking.Pick(new Engine.Mathematics.Ray(camera.Position, Vector3.Normalize(new Vector3(3f, 0f, 10f))), actors)!.SceneObject.Name);
    }

    private RunnerActor Runner(string name, Vector3 at)
    {
        SceneObject o = _world.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<RunnerActor>();
    }

    /// <summary>
    /// The counter covers the calling thread only and grows steadily, so the difference is what the
    /// stepped frames allocated on this thread, whether or not it was collected since.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
