using Engine.Rendering;

namespace Engine;

public sealed partial class World
{
    private BlobShadowList? _blobShadows;

    /// <summary>Light, fog and sky the window draws with; a <see cref="SceneLighting"/> component sets them from scene data.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The blob shadows the window draws under runners and pickups.</summary>
    public BlobShadowList BlobShadows => _blobShadows ??= new BlobShadowList();
}
