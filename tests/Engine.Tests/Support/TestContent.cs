using Engine.Data;
using Vorla.Testing;

namespace Engine.Tests.Support;

/// <summary>Content folders whose loader knows the engine's classes and this project's test classes, and no others.</summary>
internal static class TestContent
{
    private static readonly TypeRegistry Types = MakeTypes();

    public static ContentFolder Folder(params (string Path, string Json)[] files) => new(Types, files);

    private static TypeRegistry MakeTypes()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(TestContent).Assembly);
        return types;
    }
}
