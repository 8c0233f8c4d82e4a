namespace Engine.Rendering;

/// <summary>
/// The visibility pass of the render phase: a renderer is visible when it is drawn and its world
/// bounds meet the view volume of some enabled camera whose culling mask holds the renderer's
/// layer. When that changes, <see cref="Renderer.IsVisible"/> is updated and the enabled behaviours
/// on the renderer's scene object that listen are told, once per change. Changes are gathered
/// first and delivered after, so a listener that adds or removes renderers does not disturb the pass.
/// </summary>
internal sealed class VisibilityTracker
{
    private readonly CameraModule _module;
    private readonly List<Renderer> _changed = new();
    private Frustum[] _frusta = new Frustum[4];
    private int[] _masks = new int[4];

    public VisibilityTracker(CameraModule module) => _module = module;

    public void Update()
    {
        RenderWorld? rendering = _module.World.GetModule<RenderWorld>();
        if (rendering is null) return;
        int cameras = GatherCameras();
        IReadOnlyList<Renderer> renderers = rendering.Renderers;
        _changed.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            bool visible = r.IsDrawn && SeenByAny(r, cameras);
            if (visible == r.IsVisible) continue;
            r.IsVisible = visible;
            _changed.Add(r);
        }
        for (int i = 0; i < _changed.Count; i++) Notify(_changed[i]);
        _changed.Clear();
    }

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
        bool visible = r.IsVisible;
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
