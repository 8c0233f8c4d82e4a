/*
 * Checks that TypeRegistry finds a class by its short name, matching case, and reports unknown and
 * ambiguous names with different exceptions. The second test goes through a scene file, where the
 * need for a component settles a name that a bare Resolve refuses.
 */
using System.Reflection;
using Engine.Data;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

public sealed class TypeRegistryTests
{
    // Two classes share a short name; only one is a component.
    private static class Left
    {
        internal sealed class ProbeTwin : Behaviour
        {
            /// <summary>
            /// Starts at 1 so that the 2 written in the scene JSON can be told from an untouched
            /// default.
            /// </summary>
            public int side = 1;
        }
    }

    private static class Right
    {
        /// <summary>
        /// Has the same short name but does not derive from Behaviour, so it cannot be meant in a
        /// component list.
        /// </summary>
        internal sealed class ProbeTwin
        {
        }
    }

    [Fact]
    public void Short_names_resolve_and_unknown_or_shared_names_are_refused()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(TypeRegistryTests).Assembly);
        Assert.Equal(typeof(ProbeTarget), types.Resolve("ProbeTarget"));
        Assert.Equal(typeof(Transform), types.Resolve("Transform"));
        // Differs from the name resolved above in case alone, which is enough to make it unknown.
        Assert.Contains("no class named 'probetarget'", Assert.Throws<KeyNotFoundException>(() => types.Resolve("probetarget")).Message);
        Assert.Contains("is ambiguous", Assert.Throws<AmbiguousMatchException>(() => types.Resolve("ProbeTwin")).Message);
    }

    [Fact]
    public void A_shared_name_is_no_problem_where_only_one_of_them_fits()
    {
        using var content = TestContent.Folder(("scenes/twins.json", """{"objects": [{"name": "T", "components": [{"type": "ProbeTwin", "fields": {"side": 2}}]}]}"""));
        var (world, _) = content.NewWorld("twins");
        world.Boot(0);
        Assert.Equal(2, world.FindObject("T")!.GetComponent<Left.ProbeTwin>()!.side);
    }
}
