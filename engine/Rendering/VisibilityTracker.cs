namespace Engine.Rendering;

/// <summary>
/// The visibility pass of the render phase: a renderer is visible when it is drawn and its world
/// bounds meet the view volume of some enabled camera whose culling mask holds the renderer's
/// layer. When that changes, <see cref="Renderer.IsVisible"/> is updated and the enabled behaviours
/// on the renderer's scene object that listen are told, once per change. Changes are gathered
/// first and delivered after (in the order of the world's renderer list), so a listener that adds
/// or removes renderers does not disturb the pass. Only the watched renderers
/// (<see cref="RenderWorld.Watched"/>) are tested: a level has thousands of renderers and a
/// handful of listeners. The cameras of the last pass are kept for a renderer asked about later.
/// </summary>
internal sealed class VisibilityTracker
{
    private readonly CameraModule _module;
    private readonly List<Renderer> _changed = new();
    private Frustum[] _frusta = new Frustum[4];
    private int[] _masks = new int[4];
    private int _cameras;

    public VisibilityTracker(CameraModule module) => _module = module;

    public void Update()
    {
        RenderWorld? rendering = _module.World.GetModule<RenderWorld>();
        if (rendering is null) return;
        _cameras = GatherCameras();
        IReadOnlyList<Renderer> renderers = rendering.Watched;
        _changed.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            bool visible = r.IsDrawn && SeenByAny(r, _cameras);
            if (visible == r.VisibleState) continue;
            r.IsVisible = visible;
            _changed.Add(r);
        }
        if (_changed.Count > 1) _changed.Sort(ByRegistryIndex);
        for (int i = 0; i < _changed.Count; i++) Notify(_changed[i]);
        _changed.Clear();
    }

    public bool SeenAtLastPass(Renderer r) => r.IsDrawn && SeenByAny(r, _cameras);

    private static readonly Comparison<Renderer> ByRegistryIndex = static (a, b) => a.RegistryIndex.CompareTo(b.RegistryIndex);

    private int GatherCameras()
    {
        IReadOnlyList<Camera> all = _module.All;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Camera c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            if (n == _frusta.Length)
            {
                Array.Resize(ref _frusta, n * 2);
                Array.Resize(ref _masks, n * 2);
            }
            _frusta[n] = c.GetFrustum();
            _masks[n] = c.CullingMask;
            n++;
        }
        return n;
    }

    private bool SeenByAny(Renderer r, int cameras)
    {
        if (cameras == 0) return false;
        int layerBit = 1 << r.SceneObject.Layer;
        Mathematics.Bounds bounds = r.Bounds;
        for (int i = 0; i < cameras; i++)
        {
            if ((_masks[i] & layerBit) != 0 && _frusta[i].Intersects(bounds)) return true;
        }
        return false;
    }

    private void Notify(Renderer r)
    {
        if (r.IsDestroyed) return;
        bool visible = r.VisibleState;
        CallbackKind kind = visible ? CallbackKind.BecameVisible : CallbackKind.BecameInvisible;
        List<Component> comps = r.SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.EnabledEffective || !b.Overrides(kind)) continue;
            try
            {
                if (visible) b.OnBecameVisible();
                else b.OnBecameInvisible();
            }
            catch (Exception e)
            {
                _module.World.ReportException(e, $"{kind} callback of '{b}'");
            }
        }
    }
}
