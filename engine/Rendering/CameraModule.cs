namespace Engine.Rendering;

/// <summary>
/// The cameras of one world (<see cref="World.Cameras"/>), the global shader textures, and the
/// visibility notifications: in the render phase every renderer's world bounds are tested against
/// the view volume of every enabled camera, and the behaviours on a renderer's scene object hear
/// when it becomes visible to some camera or invisible to all of them.
/// </summary>
public sealed class CameraModule : EngineModule
{
    private static readonly Comparison<Camera> ByDrawOrder = CompareDrawOrder;

    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<string, RenderTexture> _globalTextures = new(StringComparer.Ordinal);
    private readonly VisibilityTracker _visibility;

    internal CameraModule() => _visibility = new VisibilityTracker(this);

    /// <summary>Runs after animation and navigation have placed everything.</summary>
    public override int Order => 400;

    /// <summary>Every camera that exists, enabled or not, in creation order. Do not modify.</summary>
    public IReadOnlyList<Camera> All => _cameras;

    /// <summary>Textures that every shader can read by name.</summary>
    public IReadOnlyDictionary<string, RenderTexture> GlobalTextures => _globalTextures;

    /// <summary>
    /// Replaces <paramref name="results"/> with the enabled cameras on active objects, lowest depth
    /// first (ties by creation order): the order the window draws them in.
    /// </summary>
    public void GetCamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].IsActiveAndEnabled) results.Add(_cameras[i]);
        }
        results.Sort(ByDrawOrder);
    }

    /// <summary>Makes <paramref name="texture"/> readable by every shader as <paramref name="name"/>; null removes the name.</summary>
    public void SetGlobalTexture(string name, RenderTexture? texture)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A global shader texture needs a name.", nameof(name));
        if (texture is null) _globalTextures.Remove(name);
        else _globalTextures[name] = texture;
    }

    /// <summary>The global shader texture of that name, or null when none is set or it was released.</summary>
    public RenderTexture? GetGlobalTexture(string name)
        => _globalTextures.TryGetValue(name, out RenderTexture? t) && t.Exists() ? t : null;

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    /// <inheritdoc/>
    protected internal override void Render() => _visibility.Update();

    /// <summary>What the last visibility pass would have found for <paramref name="renderer"/>, with its bounds as they are now.</summary>
    internal bool SeenAtLastPass(Renderer renderer) => _visibility.SeenAtLastPass(renderer);

    private static int CompareDrawOrder(Camera a, Camera b)
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
