using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Cameras;

public sealed class VisibilityTests
{
    private sealed class Watcher : Probe
    {
        public Watcher() => RecordsFrames = false;

        protected internal override void OnBecameVisible() => Record("visible");

        protected internal override void OnBecameInvisible() => Record("invisible");
    }

    private sealed class VisibilityScene
    {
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

        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        Assert.Equal(new[] { "visible:Box" }, s.StepAndTake(3));
        Assert.True(s.Renderer.IsVisible);

        s.Camera.Transform.Rotation = Maths.Euler(0, 80, 0); // still in view
        Assert.Empty(s.StepAndTake(3));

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

        s.Camera.Transform.Rotation = Maths.Euler(0, 90, 0);
        side.Transform.Rotation = Maths.Euler(0, 0, 0); // the other camera takes over
        Assert.Empty(s.StepAndTake());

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

        switch (how)
        {
            case "renderer disabled": s.Renderer.Enabled = false; break;
            case "layer culled":
                s.Renderer.SceneObject.Layer = 5;
                s.Camera.CullingMask = ~(1 << 5);
                break;
            case "moved behind": s.Renderer.Transform.Position = new Vector3(-10, 0, 0); break;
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
            Calls++;
            throw new InvalidOperationException("seen");
        }
    }
}
