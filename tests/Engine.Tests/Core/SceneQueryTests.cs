/*
 * Checks which objects and components the world, object and transform searches find, and in what
 * order. The constructor builds one tree for all tests: Root holds Child and InactiveChild, Child
 * holds GrandChild, and Loose stands apart. Each test queries it after changing activity, tags or
 * existence. The camera tests add objects of their own and follow how the main camera moves on as
 * those change.
 */
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class SceneQueryTests
{
    /// <summary>
    /// Carried by Derived and Other, which share no base below Behaviour, so a search by interface
    /// has to cross class lines.
    /// </summary>
    public interface IMarked
    {
    }

    public class Base : Behaviour
    {
    }

    public sealed class Derived : Base, IMarked
    {
    }

    public sealed class Other : Behaviour, IMarked
    {
    }

    private readonly TestWorld _host = new TestWorld().Boot();
    private readonly SceneObject _root;
    private readonly SceneObject _inactiveChild;
    private readonly SceneObject _grandChild;

    /// <summary>
    /// Objects are created in the order Root, Child, InactiveChild, GrandChild, Loose. The FindAll
    /// expectations rely on it, so a new object placed in between changes them.
    /// </summary>
    public SceneQueryTests()
    {
        World world = _host.World;
        _root = world.CreateObject("Root");
        _root.AddComponent<Base>();
        SceneObject child = world.CreateObject("Child", _root.Transform);
        child.AddComponent<Derived>();
        _inactiveChild = world.CreateObject("InactiveChild", _root.Transform);
        _inactiveChild.AddComponent<Other>();
        _inactiveChild.SetActive(false);
        _grandChild = world.CreateObject("GrandChild", child.Transform);
        _grandChild.AddComponent<Derived>();
        SceneObject loose = world.CreateObject("Loose");
        loose.AddComponent<Other>();
    }

    /// <summary>
    /// C# has no direct cast from a type parameter to an unrelated class, hence the step through
    /// object. An item that is not a component throws InvalidCastException.
    /// </summary>
    private static string[] Names<T>(IEnumerable<T> found) where T : class =>
        found.Select(c => ((Component)(object)c).SceneObject.Name).ToArray();

    [Fact]
    public void Find_all_counts_derived_types_and_interfaces_in_creation_order()
    {
        Assert.Equal(new[] { "Root", "Child", "GrandChild" }, Names(_host.World.FindAll<Base>()));
        Assert.Equal(new[] { "Child", "GrandChild", "Loose" }, Names(_host.World.FindAll<IMarked>()));
        Assert.Equal(new[] { "Child", "InactiveChild", "GrandChild", "Loose" }, Names(_host.World.FindAll<IMarked>(includeInactive: true)));
        // Five objects have one transform each; InactiveChild makes the difference between 4 and
        // 5.
        Assert.Equal(4, _host.World.FindAll<Transform>().Count);
        Assert.Equal(5, _host.World.FindAll<Transform>(includeInactive: true).Count);
    }

    [Fact]
    public void Find_all_skips_objects_under_an_inactive_ancestor_and_destroyed_ones()
    {
        // Switching off Root alone hides all below it. Switching it on again brings back Child and
        // GrandChild, but not InactiveChild, whose own flag is still off.
        _root.SetActive(false);
        Assert.Equal(new[] { "Loose" }, Names(_host.World.FindAll<IMarked>()));
        _root.SetActive(true);
        _host.World.DestroyImmediate(_grandChild);
        Assert.Equal(new[] { "Child", "Loose" }, Names(_host.World.FindAll<IMarked>()));
    }

    [Fact]
    public void Find_all_appends_to_the_callers_list()
    {
        var list = new List<Base> { null! };
        _host.World.FindAll(list);
        // The null already in the list plus Root, Child and GrandChild make 4; a search that
        // cleared the list first would give 3.
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Children_and_parent_searches_include_inactive_objects_only_when_asked()
    {
        Assert.Equal(new[] { "Child", "GrandChild" }, Names(_root.GetComponentsInChildren<IMarked>()));
        // Depth first: GrandChild comes before InactiveChild, the reverse of their creation order,
        // which FindAll follows.
        Assert.Equal(new[] { "Child", "GrandChild", "InactiveChild" }, Names(_root.GetComponentsInChildren<IMarked>(includeInactive: true)));
        Assert.Null(_root.GetComponentInChildren<Other>());
        Assert.NotNull(_root.GetComponentInChildren<Other>(includeInactive: true));
        Assert.Equal("Child", ((Component)_root.GetComponentInChildren<IMarked>()!).SceneObject.Name);

        // The upward search begins with the object itself, and a Derived counts as a Base.
        Assert.Equal(new[] { "GrandChild", "Child", "Root" }, Names(_grandChild.GetComponentsInParent<Base>()));
        Assert.Same(_grandChild.GetComponent<Derived>(), _grandChild.GetComponentInParent<Base>());
        // Inactive objects on the way up are skipped; active ancestors above them still count.
        _grandChild.Transform.Parent!.SceneObject.SetActive(false);
        // Switching off Child also makes GrandChild inactive, so the search passes over both and
        // ends at Root.
        Assert.Same(_root.GetComponent<Base>(), _grandChild.GetComponentInParent<Base>());
        Assert.Same(_grandChild.GetComponent<Derived>(), _grandChild.GetComponentInParent<Base>(includeInactive: true));
    }

    [Fact]
    public void Find_first_find_object_and_tags_see_active_objects_only()
    {
        World world = _host.World;
        // Root carries a plain Base, which is not marked, so Child is the first match.
        Assert.Equal("Child", world.FindFirst<IMarked>() is Component c ? c.SceneObject.Name : null);
        Assert.Null(world.FindObject("InactiveChild"));
        Assert.Same(_grandChild, world.FindObject("GrandChild"));
        _grandChild.Tag = "Coin";
        _inactiveChild.Tag = "Coin";
        // InactiveChild has the tag too, but is left out.
        Assert.Equal(new[] { _grandChild }, world.FindObjectsWithTag("Coin"));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_camera_on_an_object_tagged_main_camera()
    {
        World world = _host.World;
        SceneObject untagged = world.CreateObject("Untagged");
        untagged.AddComponent<Camera>();
        Assert.Null(world.MainCamera);
        SceneObject tagged = world.CreateObject("Main");
        tagged.Tag = "MainCamera";
        var cam = tagged.AddComponent<Camera>();
        Assert.Same(cam, world.MainCamera);
        cam.Enabled = false;
        Assert.Null(world.MainCamera);
    }

    [Fact]
    public void The_main_camera_follows_tags_activity_destruction_and_creation_order()
    {
        World world = _host.World;
        // The later object gets its camera first, so camera order and object order differ.
        SceneObject first = world.CreateObject("First");
        SceneObject second = world.CreateObject("Second");
        second.Tag = "MainCamera";
        var secondCam = second.AddComponent<Camera>();
        // Added to First after Second already has its camera.
        var firstCam = first.AddComponent<Camera>();
        Assert.Same(secondCam, world.MainCamera);

        first.Tag = "MainCamera";
        // First was created before Second, so its camera wins although it was added later.
        Assert.Same(firstCam, world.MainCamera);

        first.SetActive(false);
        Assert.Same(secondCam, world.MainCamera);
        first.SetActive(true);
        var extra = first.AddComponent<Camera>();
        // Of two cameras on one object, the one added earlier is chosen; the other takes over when
        // that one is disabled.
        Assert.Same(firstCam, world.MainCamera);
        firstCam.Enabled = false;
        Assert.Same(extra, world.MainCamera);

        first.Tag = "Untagged";
        Assert.Same(secondCam, world.MainCamera);

        world.DestroyImmediate(second);
        // Second is gone and First has lost its tag, so no candidate is left, although the camera
        // named extra is still enabled.
        Assert.Null(world.MainCamera);
        SceneObject third = world.CreateObject("Third");
        third.Tag = "MainCamera";
        var thirdCam = third.AddComponent<Camera>();
        // Destroys just the camera, at the end of the next step; the object and its tag remain.
        world.Destroy(thirdCam);
        _host.Step();
        Assert.Null(world.MainCamera);
    }

    [Fact]
    public void Transform_paths_find_descendants()
    {
        Assert.Same(_grandChild.Transform, _root.Transform.Find("Child/GrandChild"));
        // Find reads a path that begins at a direct child, so a deeper name alone gives null.
        // FindDeep searches further down.
        Assert.Null(_root.Transform.Find("GrandChild"));
        Assert.Same(_grandChild.Transform, _root.Transform.FindDeep("GrandChild"));
        Assert.True(_grandChild.Transform.IsChildOf(_root.Transform));
    }
}
