/*
 * Checks when renderers become visible or invisible to the cameras and which behaviours are told.
 * Most tests start from VisibilityScene, whose box lies outside the camera's view, then change a
 * pose or a setting, step the world and read the journal entries written by Watcher probes.
 * Visibility is settled in the render phase of a step, so a change shows up only after stepping.
 * Renderers without a listener are covered too: they send nothing, but IsVisible must still answer
 * correctly.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Cameras;

public sealed class VisibilityTests
{
    /// <summary>
    /// Writes a journal entry per notification, such as "visible:Box". RecordsFrames is cleared
    /// because these tests need no per-frame entries.
    /// </summary>
    private sealed class Watcher : Probe
    {
        public Watcher() => RecordsFrames = false;

        protected internal override void OnBecameVisible() => Record("visible");

        protected internal override void OnBecameInvisible() => Record("invisible");
    }

    private sealed class VisibilityScene
    {
        /// <summary>
        /// The camera keeps its default pose, looking along +z from the origin, so the box at x =
        /// 10 is 90 degrees to its right. The closing step and Take settle the initial state and
        /// drop the setup entries, so a test's first StepAndTake returns only later changes.
        /// </summary>
        public VisibilityScene()
        {
            Host = new TestWorld().Boot();
            Camera = Host.World.CreateObject("Camera").AddComponent<Camera>();
            SceneObject box = Host.World.CreateObject("Box");
            box.Transform.Position = new Vector3(10, 0, 0); // to the camera's right, out of view
            Renderer = box.AddComponent<MeshRenderer>();
            Host.AddProbe<Watcher>(box);
            Host.Step();
            Host.Journal.Take();
        }

        public TestWorld Host { get; }
        public Camera Camera { get; }
        public MeshRenderer Renderer { get; }

        /// <summary>Steps and returns the visibility entries of the journal since the last call.</summary>
        public List<string> StepAndTake(int frames = 1)
        {
            Host.Step(frames);
            // The filter must run before Take, which empties the journal. Entries of other kinds
            // are discarded with it and cannot leak into the next call.
            List<string> seen = Host.Journal.Of("visible", "invisible");
            Host.Journal.Take();
            return seen;
        }
    }

    [Fact]
    public void Turning_the_camera_toward_and_away_notifies_once_per_change()
    {
        var s = new VisibilityScene();
        Assert.False(s.Renderer.IsVisible);

        // A yaw of 90 degrees turns +z to +x, straight at the box. Three steps with one expected
        // entry show that staying in view is not reported again.
        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        Assert.Equal(new[] { "visible:Box" }, s.StepAndTake(3));
        Assert.True(s.Renderer.IsVisible);

        // The box is now 10 degrees off the view axis, so the pose changed but the visibility did
        // not.
        s.Camera.Transform.Rotation = Maths.Euler(0, 80, 0); // still in view
        Assert.Empty(s.StepAndTake(3));

        // Looking along -x puts the box directly behind the camera.
        s.Camera.Transform.Rotation = Maths.Euler(0, -90, 0);
        Assert.Equal(new[] { "invisible:Box" }, s.StepAndTake(3));
        Assert.False(s.Renderer.IsVisible);
    }

    [Fact]
    public void A_renderer_stays_visible_while_any_enabled_camera_sees_it()
    {
        var s = new VisibilityScene();
        Camera side = s.Host.World.CreateObject("Side").AddComponent<Camera>();
        side.Transform.Rotation = Maths.Euler(0, 90, 0);
        Assert.Equal(new[] { "visible:Box" }, s.StepAndTake());

        // Both cameras turn between two steps, so no render phase falls in a moment when neither
        // sees the box. A step between these two lines would still find it in view, but reversing
        // them with a step between would send an extra pair of notifications.
        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        side.Transform.Rotation = Maths.Euler(0, 0, 0); // the other camera takes over
        Assert.Empty(s.StepAndTake());

        // The side camera now faces +z and misses the box, so disabling the main camera removes
        // the last one that sees it.
        s.Camera.Enabled = false;
        Assert.Equal(new[] { "invisible:Box" }, s.StepAndTake());
    }

    [Theory]
    [InlineData("renderer disabled")]
    [InlineData("layer culled")]
    [InlineData("moved behind")]
    [InlineData("past the far plane")]
    public void What_a_camera_cannot_draw_becomes_invisible(string how)
    {
        var s = new VisibilityScene();
        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        Assert.Equal(new[] { "visible:Box" }, s.StepAndTake());

        // Each case breaks one condition while the camera still faces +x, so the loss of
        // visibility has a single cause.
        switch (how)
        {
            case "renderer disabled": s.Renderer.Enabled = false; break;
            case "layer culled":
                // The mask ~(1 << 5) clears bit 5 and leaves the others set, so just the box's new
                // layer is culled.
                s.Renderer.SceneObject.Layer = 5;
                s.Camera.CullingMask = ~(1 << 5);
                break;
            case "moved behind": s.Renderer.Transform.Position = new Vector3(-10, 0, 0); break;
            // The box is 10 units away, beyond a far plane at 5.
            case "past the far plane": s.Camera.FarClip = 5f; break;
        }

        Assert.Equal(new[] { "invisible:Box" }, s.StepAndTake());
    }

    [Fact]
    public void Only_behaviours_on_the_renderers_object_hear_and_a_throwing_one_does_not_stop_the_rest()
    {
        var s = new VisibilityScene();
        SceneObject other = s.Host.World.CreateObject("Other");
        s.Host.AddProbe<Watcher>(other);
        // The thrower is added between two watchers on the same object, so "visible:Second" proves
        // that the dispatch went on after the exception. The watcher on Other, which has no
        // renderer, must stay silent.
        var thrower = s.Renderer.SceneObject.AddComponent<Thrower>();
        s.Host.AddProbe<Watcher>(s.Renderer.SceneObject, "Second");

        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        Assert.Equal(new[] { "visible:Box", "visible:Second" }, s.StepAndTake());
        Assert.Contains(s.Host.Errors, e => e.Contains("seen"));
        Assert.Equal(1, thrower.Calls);
    }

    private sealed class Thrower : Behaviour
    {
        public int Calls;

        protected internal override void OnBecameVisible()
        {
            // Counts before throwing, so the test can tell one call from a repeated one.
            Calls++;
            throw new InvalidOperationException("seen");
        }
    }

    [Fact]
    public void A_renderer_nothing_listens_to_answers_when_read_and_stays_right_after()
    {
        var s = new VisibilityScene();
        SceneObject quiet = s.Host.World.CreateObject("Quiet");
        quiet.Transform.Position = new Vector3(10, 0, 0);
        var renderer = quiet.AddComponent<MeshRenderer>();
        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        s.StepAndTake();
        // With no listener on its object the renderer is left out of the watched list, so the read
        // below cannot rely on a notification.
        Assert.DoesNotContain((Renderer)renderer, s.Host.World.Rendering.Watched);

        Assert.True(renderer.IsVisible);
        quiet.Transform.Position = new Vector3(-10, 0, 0);
        Assert.True(renderer.IsVisible); // the answer of the last render phase, until the next one
        // After that first read, the value must follow each later step in both directions.
        s.StepAndTake();
        Assert.False(renderer.IsVisible);
        quiet.Transform.Position = new Vector3(10, 0, 0);
        s.StepAndTake();
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void A_listener_added_to_a_renderer_already_in_view_hears_only_later_changes()
    {
        var s = new VisibilityScene();
        SceneObject late = s.Host.World.CreateObject("Late");
        late.Transform.Position = new Vector3(10, 0, 0);
        late.AddComponent<MeshRenderer>();
        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        // The renderer comes into view before it has a listener, so the transition is already past
        // when the Watcher is added.
        s.StepAndTake(2);

        s.Host.AddProbe<Watcher>(late);
        Assert.DoesNotContain(s.StepAndTake(2), e => e.EndsWith(":Late", StringComparison.Ordinal));

        late.Transform.Position = new Vector3(-10, 0, 0);
        Assert.Equal(new[] { "invisible:Late" }, s.StepAndTake());
    }

    [Fact]
    public void A_renderer_added_beside_a_listener_is_heard_when_it_comes_into_view()
    {
        var s = new VisibilityScene();
        SceneObject holder = s.Host.World.CreateObject("Holder");
        s.Host.AddProbe<Watcher>(holder);
        // The holder is straight ahead of the camera, but without a renderer there is nothing to
        // become visible. Adding one brings the notification on the next step.
        holder.Transform.Position = new Vector3(0, 0, 10);
        Assert.Empty(s.StepAndTake());

        holder.AddComponent<MeshRenderer>();
        Assert.Equal(new[] { "visible:Holder" }, s.StepAndTake());
    }

    [Fact]
    public void Changes_of_several_renderers_in_one_frame_arrive_in_the_order_of_the_renderer_list()
    {
        var s = new VisibilityScene();
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject o = s.Host.World.CreateObject("B" + i);
            // The boxes differ in height alone; the highest is about 17 degrees up once the camera
            // turns, so they enter the view in the same frame.
            o.Transform.Position = new Vector3(10, i, 0);
            o.AddComponent<MeshRenderer>();
            boxes.Add(o);
        }
        // Listeners arrive in reverse, so the watched list is in the other order.
        for (int i = boxes.Count - 1; i >= 0; i--) s.Host.AddProbe<Watcher>(boxes[i]);
        s.StepAndTake();

        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        List<string> seen = s.StepAndTake();
        // The expected order is read from the world's own list. It includes the scene's Box, which
        // has a Watcher as well, so five entries are compared.
        var expected = s.Host.World.Rendering.Renderers.Select(r => "visible:" + r.SceneObject.Name).ToList();
        Assert.Equal(expected, seen);
    }
}
