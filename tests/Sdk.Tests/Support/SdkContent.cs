using Engine.Data;
using Vorla.Testing;

namespace Sdk.Tests.Support;

/// <summary>Content folders whose loader knows the engine's, the SDK's, the kit's and this project's classes.</summary>
public static class SdkContent
{
    private static readonly TypeRegistry Types = ContentFolder.TypesOf(typeof(SdkContent).Assembly);

    public static ContentFolder Folder(params (string Path, string Json)[] files) => new(Types, files);
}
