using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the scene through every enabled camera, lowest depth first, each into its render target or
/// into the frame target: sky or background, opaque meshes (instanced per mesh), blob shadows,
/// translucent meshes far to near, particles, then debug lines while the debug view is on.
/// <para>The first camera drawing into a target in a frame clears its colour; every camera clears
/// depth, so a later camera with a higher depth draws over the earlier ones. The sky replaces the
/// background colour of cameras drawing to the screen while <see cref="RenderSettings.SkyEnabled"/>.</para>
/// <para>Renderers are read once per frame (placement, bounds, material) and then culled per camera
/// against its frustum and culling mask. Nothing here allocates once the buffers have grown.</para>
/// </summary>
internal sealed unsafe class SceneRenderer
{
    /// <summary>
    /// Height of a shadow quad above the ground, in world units; at exactly ground height the two
    /// surfaces would flicker through each other.
    /// </summary>
    private const float ShadowLift = 0.015f;
    private const float ParticleEdge = 0.55f;
    private const float ShadowEdge = 0.1f;

    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every call.
    private static readonly Comparison<TransparentItem> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly ShaderProgram _meshShader;
    private readonly ShaderProgram _quadShader;
    private readonly ShaderProgram _skyShader;
    private readonly int _meshViewProjection, _meshTowardLight, _meshLightColor, _meshAmbient, _meshFogColor, _meshFogRange;
    private readonly int _quadViewProjection, _quadEdge, _quadFogColor, _quadFogRange, _quadFogFades;
    private readonly int _skyRight, _skyUp, _skyForward, _skyTan, _skyTop, _skyHorizon;
    private readonly QuadGeometry _quad;
    private readonly QuadBatch _quadBatch;
    private readonly MeshLibrary _meshes = new();
    private readonly TargetCache _targets = new();
    private readonly List<Renderer> _drawn = new();
    private readonly List<Camera> _cameras = new();
    // Room for every shape at every level and the code-built meshes of a level, so it does not grow mid-play.
    private readonly List<MeshBatch> _active = new(64);
    private RenderItem[] _items = new RenderItem[256];
    private int _itemCount;
    // The copies the camera at hand draws, in batch order; room for a busy level from the start, so it does not grow mid-play.
    private MeshInstance[] _instances = new MeshInstance[2048];
    // Indices into the items, so it can have room for every renderer without a copy of each.
    private TransparentItem[] _transparent = new TransparentItem[256];
    private int _transparentCount;
    private QuadInstance[] _quads = new QuadInstance[256];
    private int _quadCount;
    private bool _primitivesLoaded;
    private long _instantiationsSeen = -1;
    private uint[] _clearedTargets = new uint[4];
    private int _clearedCount;

    public SceneRenderer()
    {
        // Compiling shaders and creating the quad buffers call GL, so a context must be current
        // when the renderer is constructed.
        _meshShader = ShaderProgram.Compile("mesh", ShaderSources.MeshVertex, ShaderSources.MeshFragment);
        _quadShader = ShaderProgram.Compile("quad", ShaderSources.QuadVertex, ShaderSources.QuadFragment);
        _skyShader = ShaderProgram.Compile("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _meshViewProjection = _meshShader.Location("viewProjection");
        _meshTowardLight = _meshShader.Location("towardLight");
        _meshLightColor = _meshShader.Location("lightColor");
        _meshAmbient = _meshShader.Location("ambientColor");
        _meshFogColor = _meshShader.Location("fogColor");
        _meshFogRange = _meshShader.Location("fogRange");
        _quadViewProjection = _quadShader.Location("viewProjection");
        _quadEdge = _quadShader.Location("edgeStart");
        _quadFogColor = _quadShader.Location("fogColor");
        _quadFogRange = _quadShader.Location("fogRange");
        _quadFogFades = _quadShader.Location("fogFades");
        _skyRight = _skyShader.Location("cameraRight");
        _skyUp = _skyShader.Location("cameraUp");
        _skyForward = _skyShader.Location("cameraForward");
        _skyTan = _skyShader.Location("tanHalfFov");
        _skyTop = _skyShader.Location("topColor");
        _skyHorizon = _skyShader.Location("horizonColor");
        _quad = new QuadGeometry();
        _quadBatch = new QuadBatch();
    }

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    /// <summary>Mesh copies drawn in the last frame, over all cameras.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame, over all cameras.</summary>
    public long TrianglesDrawn { get; private set; }

    /// <summary>Whether round primitives that are small on screen are drawn with fewer segments (<see cref="PrimitiveDetail"/>).</summary>
    public bool DetailLevels { get; set; } = true;

    /// <summary>Particle and shadow quads drawn in the last frame, over all cameras.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Render targets of cameras that are alive on the GPU.</summary>
    public int CameraTargetCount => _targets.Count;

    /// <summary>
    /// Draws every camera of <paramref name="world"/>; cameras without a render target draw into
    /// <paramref name="screen"/>, which holds <paramref name="screenSupersampling"/> rows per row of
    /// the picture shown. Returns whether any did (else the screen target was left as it was).
    /// </summary>
    public bool Draw(World world, RenderTexture2D screen, int screenSupersampling = 1)
    {
        CamerasDrawn = 0;
        MeshesDrawn = 0;
        TrianglesDrawn = 0;
        QuadsDrawn = 0;
        bool drewScreen = false;
        CameraModule? cameras = world.GetModule<CameraModule>();
        if (cameras is null) return false;
        Extract(world);
        cameras.GetCamerasInDrawOrder(_cameras);
        _clearedCount = 0;
        // Debug lines go through one camera only, so overlay cameras do not repeat them.
        Camera? lineCamera = world.Debug.Enabled ? LineCamera(world) : null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera camera = _cameras[i];
            RenderTexture? texture = camera.TargetTexture;
            bool toScreen = !texture.Exists();
            RenderTexture2D target = toScreen ? screen : _targets.Get(texture!);
            // Detail follows the picture shown, so supersampling smooths edges without adding triangles.
            float shownRows = target.Texture.Height / (float)(toScreen ? Math.Max(1, screenSupersampling) : 1);
            DrawCamera(world, camera, target, toScreen, ReferenceEquals(camera, lineCamera), shownRows);
            drewScreen |= toScreen;
            CamerasDrawn++;
        }
        _cameras.Clear();
        _targets.Sweep();
        // The lines of this frame are drawn now; the next frame gathers its own.
        world.Debug.Clear();
        return drewScreen;
    }

    public void Release()
    {
        _meshes.Release();
        _targets.Release();
        _quad.Release();
        _quadBatch.Release();
        _meshShader.Release();
        _quadShader.Release();
        _skyShader.Release();
    }

    /// <summary>Reads every drawn renderer once: GPU mesh, placement in GL space, world bounds, material.</summary>
    private void Extract(World world)
    {
        _itemCount = 0;
        RenderWorld? rendering = world.GetModule<RenderWorld>();
        if (rendering is null) return;
        Log log = world.Log;
        if (!_primitivesLoaded)
        {
            _meshes.LoadPrimitives(log);
            _primitivesLoaded = true;
        }
        if (world.Instantiations != _instantiationsSeen)
        {
            _instantiationsSeen = world.Instantiations;
            Prepare(rendering, log);
        }
        rendering.GetDrawnRenderers(_drawn);
        if (_items.Length < _drawn.Count) _items = new RenderItem[Math.Max(_drawn.Count, _items.Length * 2)];
        for (int i = 0; i < _drawn.Count; i++)
        {
            Renderer renderer = _drawn[i];
            Mesh? mesh = renderer switch
            {
                MeshRenderer m => m.Mesh,
                SkinnedMeshRenderer s => s.Mesh,
                _ => null,
            };
            if (mesh is null) continue;
            MeshBatch batch = _meshes.Get(mesh, log);
            if (batch.Geometry is null) continue;
            Matrix4x4 world4 = renderer.WorldMatrix;
            ref RenderItem item = ref _items[_itemCount++];
            item.Batch = batch;
            bool detailed = DetailLevels && mesh.Primitive is PrimitiveKind kind && mesh.Detail == 0 && PrimitiveDetail.HasLevels(kind);
            item.DetailKind = detailed ? (byte)(mesh.Primitive!.Value + 1) : (byte)0;
            item.Bounds = Renderer.Transformed(mesh.Bounds, world4);
            item.LayerBit = 1 << renderer.SceneObject.Layer;
            item.Mirrored = Axes.IsMirroring(world4);
            item.Instance.Model = Axes.ToGlWorld(world4);
            item.Instance.ComputeNormalMatrix();
            Material? material = renderer.SharedMaterial;
            if (material is not null && !material.IsDestroyed)
            {
                Color c = material.Color;
                Color e = material.Emission;
                item.Instance.Color = new Vector4(c.R, c.G, c.B, c.A);
                item.Instance.Emission = new Vector4(e.R, e.G, e.B, material.Unlit ? 1f : 0f);
                item.Transparent = c.A < 0.999f;
            }
            else
            {
                item.Instance.Color = Vector4.One;
                item.Instance.Emission = Vector4.Zero;
                item.Transparent = false;
            }
        }
        _drawn.Clear();
    }

    /// <summary>
    /// After a spawn or a load: room for every renderer the world has, and its mesh on the GPU, so a
    /// renderer switched on or coming into view later grows nothing in that frame.
    /// </summary>
    private void Prepare(RenderWorld rendering, Log log)
    {
        IReadOnlyList<Renderer> all = rendering.Renderers;
        int count = all.Count;
        if (_drawn.Capacity < count) _drawn.Capacity = count;
        if (_items.Length < count) _items = new RenderItem[count];
        if (_transparent.Length < count) _transparent = new TransparentItem[count];
        for (int i = 0; i < count; i++)
        {
            Mesh? mesh = all[i] switch
            {
                MeshRenderer m => m.Mesh,
                SkinnedMeshRenderer s => s.Mesh,
                _ => null,
            };
            if (mesh is not null) _meshes.Get(mesh, log);
        }
    }

    /// <summary>The main camera when it draws to the screen, else the first camera that does.</summary>
    private Camera? LineCamera(World world)
    {
        // Draw must have filled _cameras before this call, because the fallback walks that list in
        // draw order.
        Camera? main = world.MainCamera;
        if (main is not null && main.IsActiveAndEnabled && !main.TargetTexture.Exists()) return main;
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (!_cameras[i].TargetTexture.Exists()) return _cameras[i];
        }
        return null;
    }

    private void DrawCamera(World world, Camera camera, RenderTexture2D target, bool toScreen, bool drawLines, float shownRows)
    {
        RenderSettings settings = world.RenderSettings;
        float aspect = target.Texture.Width / (float)Math.Max(1, target.Texture.Height);
        Matrix4x4 viewProjection = Axes.ViewProjection(camera, aspect, out Matrix4x4 view, out Matrix4x4 projection);
        bool sky = toScreen && settings.SkyEnabled;
        Color horizon = sky ? settings.SkyHorizonColor : camera.BackgroundColor;

        RL.BeginTextureMode(target);
        bool clearColour = MarkCleared(target.Id);
        sky &= clearColour;
        if (clearColour)
        {
            RL.ClearBackground(ToRaylib(sky ? settings.SkyHorizonColor : camera.BackgroundColor));
        }
        else
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Vector2 fogRange = settings.FogEnabled && settings.FogEnd > settings.FogStart
            ? new Vector2(settings.FogStart, 1f / (settings.FogEnd - settings.FogStart))
            : Vector2.Zero;
        Vector3 fogColor = new(horizon.R, horizon.G, horizon.B);
        Cull(camera, world.Log, PrimitiveDetail.PixelsPerUnit(camera.FieldOfView, shownRows));
        DrawOpaque(settings, viewProjection, fogColor, fogRange);
        // After the opaque meshes, so the depth test skips every pixel they already cover.
        if (sky) DrawSky(camera, settings, aspect);
        DrawShadows(world, camera, viewProjection, fogColor, fogRange);
        DrawTransparent(settings, viewProjection, fogColor, fogRange);
        DrawParticles(world, camera, viewProjection, fogColor, fogRange);
        if (drawLines) DrawDebugLines(world.Debug, view, projection);

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConstants.CullFaceBack);
        Rlgl.EnableColorBlend();
        RL.EndTextureMode();
    }

    /// <summary>
    /// True only the first time a target id is seen in a frame; Draw starts a new frame by setting
    /// _clearedCount to 0.
    /// </summary>
    private bool MarkCleared(uint targetId)
    {
        for (int i = 0; i < _clearedCount; i++)
        {
            if (_clearedTargets[i] == targetId) return false;
        }
        if (_clearedCount == _clearedTargets.Length) Array.Resize(ref _clearedTargets, _clearedCount * 2);
        _clearedTargets[_clearedCount++] = targetId;
        return true;
    }

    private void DrawSky(Camera camera, RenderSettings settings, float aspect)
    {
        // The sky must leave depth alone, or the shadows, translucent meshes and particles drawn
        // next would be tested against the quad.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Quaternion rotation = camera.Transform.Rotation;
        // Multiplying degrees by pi/360 gives half the angle in radians. A vertical field of 60
        // degrees gives tan 30° = 0.577, and at 16:9 the horizontal value is about 1.026. The
        // clamp stays clear of 180 degrees, where the tangent of the half angle has no finite
        // value.
        float tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * (MathF.PI / 360f));
        _skyShader.Use();
        // Only the height of the view direction matters, so the engine's own axes do.
        ShaderProgram.SetVector(_skyRight, Vector3.Transform(Vector3.UnitX, rotation));
        ShaderProgram.SetVector(_skyUp, Vector3.Transform(Vector3.UnitY, rotation));
        ShaderProgram.SetVector(_skyForward, Vector3.Transform(Vector3.UnitZ, rotation));
        ShaderProgram.SetVector(_skyTan, new Vector2(tan * aspect, tan));
        ShaderProgram.SetVector(_skyTop, Rgb(settings.SkyTopColor));
        ShaderProgram.SetVector(_skyHorizon, Rgb(settings.SkyHorizonColor));
        _quad.DrawOnce();
        ShaderProgram.Stop();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sorts this camera's share of the frame's renderers into mesh batches and the translucent list,
    /// round primitives into the batch of the level of detail their size on screen needs.
    /// </summary>
    private void Cull(Camera camera, Log log, float pixelsPerUnit)
    {
        float near = camera.NearClip;
        Frustum frustum = camera.GetFrustum();
        int mask = camera.CullingMask;
        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        _transparentCount = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref RenderItem item = ref _items[i];
            item.InView = false;
            if ((mask & item.LayerBit) == 0 || !frustum.Intersects(item.Bounds)) continue;
            if (item.DetailKind != 0)
            {
                // The GL placement has the engine's axis lengths (the z mirror keeps them).
                var kind = (PrimitiveKind)(item.DetailKind - 1);
                float radius = PrimitiveDetail.CurveRadius(kind, item.Instance.Model);
                int level = PrimitiveDetail.LevelAt(radius, Vector3.Dot(item.Bounds.Center - eye, forward), near, pixelsPerUnit);
                MeshBatch chosen = _meshes.Get(kind, level, log);
                item.Batch = chosen.Geometry is null ? _meshes.Get(kind, 0, log) : chosen;
            }
            MeshBatch batch = item.Batch;
            if (item.Transparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparentCount * 2);
                ref TransparentItem t = ref _transparent[_transparentCount++];
                t.Item = i;
                t.Depth = Vector3.Dot(item.Bounds.Center - eye, forward);
                continue;
            }
            if (!batch.Listed)
            {
                batch.Listed = true;
                _active.Add(batch);
            }
            batch.Count(item.Mirrored);
            item.InView = true;
        }
        // Each batch's copies side by side in one list, in the order of the items.
        int end = 0;
        for (int i = 0; i < _active.Count; i++) end = _active[i].Place(end);
        // Sized by what a camera draws, not by every renderer, so a level that spawns more off screen does not grow it.
        EnsureInstances(end);
        for (int i = 0; i < _itemCount; i++)
        {
            ref RenderItem item = ref _items[i];
            if (!item.InView) continue;
            _instances[item.Batch.Next(item.Mirrored)] = item.Instance;
            item.InView = false;
        }
    }

    /// <summary>
    /// Shared by the opaque and translucent passes. It leaves the shader enabled, so the caller
    /// ends with ShaderProgram.Stop.
    /// </summary>
    private void UseMeshShader(RenderSettings settings, in Matrix4x4 viewProjection, Vector3 fogColor, Vector2 fogRange)
    {
        _meshShader.Use();
        ShaderProgram.SetMatrix(_meshViewProjection, viewProjection);
        Vector3 direction = Axes.ToGl(settings.LightDirection);
        // The setting gives the way the light travels and the shader takes the way back to it,
        // hence the minus. A direction shorter than about 1e-6 becomes straight up, since
        // normalizing a zero vector gives not-a-number.
        Vector3 toward = direction.LengthSquared() > 1e-12f ? -Vector3.Normalize(direction) : Vector3.UnitY;
        ShaderProgram.SetVector(_meshTowardLight, toward);
        ShaderProgram.SetVector(_meshLightColor, Rgb(settings.LightColor));
        ShaderProgram.SetVector(_meshAmbient, Rgb(settings.AmbientColor));
        ShaderProgram.SetVector(_meshFogColor, fogColor);
        ShaderProgram.SetVector(_meshFogRange, fogRange);
    }

    private void DrawOpaque(RenderSettings settings, in Matrix4x4 viewProjection, Vector3 fogColor, Vector2 fogRange)
    {
        if (_active.Count == 0) return;
        Rlgl.DisableColorBlend();
        UseMeshShader(settings, viewProjection, fogColor, fogRange);
        bool anyMirrored = false;
        for (int i = 0; i < _active.Count; i++)
        {
            MeshBatch batch = _active[i];
            batch.Geometry!.Draw(_instances.AsSpan(batch.FrontStart, batch.FrontCount));
            Count(batch, batch.FrontCount);
            anyMirrored |= batch.MirroredCount > 0;
        }
        if (anyMirrored)
        {
            // Negative scale turns the winding around once more.
            Rlgl.SetCullFace(GlConstants.CullFaceFront);
            for (int i = 0; i < _active.Count; i++)
            {
                MeshBatch batch = _active[i];
                batch.Geometry!.Draw(_instances.AsSpan(batch.MirroredStart, batch.MirroredCount));
                Count(batch, batch.MirroredCount);
            }
            Rlgl.SetCullFace(GlConstants.CullFaceBack);
        }
        ShaderProgram.Stop();
        Rlgl.EnableColorBlend();
        for (int i = 0; i < _active.Count; i++) _active[i].Clear();
        _active.Clear();
    }

    private void EnsureInstances(int count)
    {
        if (_instances.Length < count) _instances = new MeshInstance[Math.Max(count, _instances.Length * 2)];
    }

    private void Count(MeshBatch batch, int copies)
    {
        MeshesDrawn += copies;
        TrianglesDrawn += (long)copies * (batch.Geometry!.IndexCount / 3);
    }

    private void DrawTransparent(RenderSettings settings, in Matrix4x4 viewProjection, Vector3 fogColor, Vector2 fogRange)
    {
        if (_transparentCount == 0) return;
        _transparent.AsSpan(0, _transparentCount).Sort(FarFirst);
        EnsureInstances(_transparentCount);
        Rlgl.DisableDepthMask();
        UseMeshShader(settings, viewProjection, fogColor, fogRange);
        // Runs of the same mesh and winding go in one call; instances draw in order, so far to near holds.
        int start = 0;
        while (start < _transparentCount)
        {
            ref RenderItem first = ref _items[_transparent[start].Item];
            MeshBatch batch = first.Batch;
            bool mirrored = first.Mirrored;
            int end = start + 1;
            while (end < _transparentCount && ReferenceEquals(_items[_transparent[end].Item].Batch, batch) && _items[_transparent[end].Item].Mirrored == mirrored) end++;
            // The opaque copies are on the GPU by now, so the shared list holds the run.
            for (int i = start; i < end; i++) _instances[i - start] = _items[_transparent[i].Item].Instance;
            Rlgl.SetCullFace(mirrored ? GlConstants.CullFaceFront : GlConstants.CullFaceBack);
            batch.Geometry!.Draw(_instances.AsSpan(0, end - start));
            Count(batch, end - start);
            start = end;
        }
        Rlgl.SetCullFace(GlConstants.CullFaceBack);
        ShaderProgram.Stop();
        Rlgl.EnableDepthMask();
        _transparentCount = 0;
    }

    private void DrawShadows(World world, Camera camera, in Matrix4x4 viewProjection, Vector3 fogColor, Vector2 fogRange)
    {
        IReadOnlyList<BlobShadow> shadows = world.BlobShadows.All;
        if (shadows.Count == 0) return;
        int mask = camera.CullingMask;
        // Shadows and particles gather in the same _quads array, so each pass starts from zero and
        // draws before the other begins.
        _quadCount = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            BlobShadow shadow = shadows[i];
            if (!shadow.IsDrawn || (mask & (1 << shadow.SceneObject.Layer)) == 0) continue;
            float factor = shadow.GroundFactor;
            if (factor <= 0f || shadow.Opacity <= 0f) continue;
            Vector3 p = shadow.Transform.Position;
            var center = new Vector3(p.X, shadow.GroundHeight + ShadowLift, p.Z);
            // The width runs from half the diameter to all of it as the factor rises. Radius 1
            // with factor 0.5 gives 1.5, and the opacity below is halved as well.
            float size = 2f * shadow.Radius * (0.5f + 0.5f * factor);
            AddQuad(Axes.ToGl(center), size, new Vector4(0f, 0f, 0f, shadow.Opacity * factor));
        }
        if (_quadCount == 0) return;
        // The X and Z axes lay the quads flat on the ground instead of turning them to the camera.
        DrawQuads(viewProjection, Vector3.UnitX, Vector3.UnitZ, ShadowEdge, fogColor, fogRange, fogFades: 1f);
    }

    private void DrawParticles(World world, Camera camera, in Matrix4x4 viewProjection, Vector3 fogColor, Vector2 fogRange)
    {
        ParticleSystemModule? module = world.GetModule<ParticleSystemModule>();
        if (module is null || module.Systems.Count == 0) return;
        IReadOnlyList<ParticleSystem> systems = module.Systems;
        int mask = camera.CullingMask;
        _quadCount = 0;
        // The systems share one buffer, so the camera's particles reach QuadBatch in a single
        // call, in system order.
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem system = systems[s];
            if (system.ParticleCount == 0 || !system.IsActiveAndEnabled || (mask & (1 << system.SceneObject.Layer)) == 0) continue;
            Matrix4x4 toWorld = system.SimulationToWorld;
            ReadOnlySpan<ParticleSystemParticle> particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly ParticleSystemParticle p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                // Only the centre goes through the simulation matrix; the particle's size is used
                // as it is.
                Vector3 position = Vector3.Transform(p.Position, toWorld);
                AddQuad(Axes.ToGl(position), p.Size, new Vector4(p.Color.R, p.Color.G, p.Color.B, p.Color.A));
            }
        }
        if (_quadCount == 0) return;
        // The camera's own right and up axes span the quads, so they lie parallel to the image
        // plane however the camera turns.
        Quaternion rotation = camera.Transform.Rotation;
        Vector3 right = Axes.ToGl(Vector3.Transform(Vector3.UnitX, rotation));
        Vector3 up = Axes.ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        DrawQuads(viewProjection, right, up, ParticleEdge, fogColor, fogRange, fogFades: 0f);
    }

    private void AddQuad(Vector3 center, float size, Vector4 color)
    {
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quadCount * 2);
        // Taken after the resize above, so it refers to the array in use.
        ref QuadInstance q = ref _quads[_quadCount++];
        q.CenterSize = new Vector4(center, size);
        q.Color = color;
    }

    /// <summary>
    /// Draws and then empties what AddQuad has gathered. Both axes are in GL space and should have
    /// length 1, since QuadBatch scales them by half the quad's width.
    /// </summary>
    private void DrawQuads(in Matrix4x4 viewProjection, Vector3 axisX, Vector3 axisY, float edge, Vector3 fogColor, Vector2 fogRange, float fogFades)
    {
        Rlgl.DisableDepthMask();
        // With culling off, the quads show from both sides whichever way the two axes make them
        // wind.
        Rlgl.DisableBackfaceCulling();
        _quadShader.Use();
        ShaderProgram.SetMatrix(_quadViewProjection, viewProjection);
        ShaderProgram.SetFloat(_quadEdge, edge);
        ShaderProgram.SetVector(_quadFogColor, fogColor);
        ShaderProgram.SetVector(_quadFogRange, fogRange);
        ShaderProgram.SetFloat(_quadFogFades, fogFades);
        _quadBatch.Draw(_quads.AsSpan(0, _quadCount), axisX, axisY);
        QuadsDrawn += _quadCount;
        ShaderProgram.Stop();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _quadCount = 0;
    }

    private static void DrawDebugLines(DebugDraw debug, in Matrix4x4 view, in Matrix4x4 projection)
    {
        IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> lines = debug.Lines;
        if (lines.Count == 0) return;
        // Lines go through raylib's own batch, which is drawn with the matrices set at flush time.
        // Flushing here keeps earlier content off the camera's matrices, and the flush after End
        // draws the lines before the old matrices return.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        // System.Numerics builds matrices for row vectors and rlgl takes them for column vectors,
        // hence the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.Begin(GlConstants.Lines);
        for (int i = 0; i < lines.Count; i++)
        {
            (Vector3 from, Vector3 to, Color color) = lines[i];
            // Makes room for both ends beforehand, so a full batch is not flushed in the middle of
            // a line.
            Rlgl.CheckRenderBatchLimit(2);
            Raylib_cs.Color c = ToRaylib(color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vector3 a = Axes.ToGl(from), b = Axes.ToGl(to);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>An engine colour (floats, nominally 0..1) as raylib's bytes.</summary>
    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds to the nearest step: 0.5 gives 128. Values outside 0..1 go to the nearer end, and
    /// not-a-number fails both comparisons and becomes 0.
    /// </summary>
    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;

    private struct RenderItem
    {
        /// <summary>The mesh drawn; for a round primitive, the level the camera at hand picked.</summary>
        public MeshBatch Batch;
        public MeshInstance Instance;
        public Bounds Bounds;
        public int LayerBit;
        public bool Mirrored;
        public bool Transparent;

        // Kept in the padding after the flags, so a frame's list of items is no bigger than without levels.

        /// <summary>The round primitive plus one, whose level each camera picks (and puts in <see cref="Batch"/>); 0 for a mesh without levels.</summary>
        public byte DetailKind;

        /// <summary>Drawn opaque by the camera at hand.</summary>
        public bool InView;
    }

    private struct TransparentItem
    {
        /// <summary>The index of the item in the frame's items; its batch is the one the camera at hand picked.</summary>
        public int Item;
        public float Depth;
    }
}
