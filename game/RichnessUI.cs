using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A small world panel above a runner: its appearance state by name and its richness as a bar,
/// turning toward the camera. World panels keep their pixel size at any distance, so far ones
/// would crowd the top of the screen: optionally the panel shrinks with its camera distance, fades
/// out before a distance and fades out as it reaches the band at the top of the screen left to the HUD.
/// </summary>
// After the camera followers, so the panel is judged where the camera is drawn from this frame.
[ExecutionOrder(100)]
public class RichnessUI : Behaviour
{
    // Indexed by state + 1, so the per-frame refresh builds no strings.
    private static readonly string[] StateNames = ["Invalid", "UGLY", "DECENT", "BEAUTIFUL", "PARTYMODE"];

    public Transform? camTr;
    public Transform? _transform;
    public RunnerActor? runnerActor;
    public float followSpeed = 50f;
    public UIText? richTxt;
    public UIImage? richnessSlider;
    public DressChanger? changer;

    /// <summary>Camera distance up to which the panel keeps its full size; it shrinks toward <see cref="farScale"/> at <see cref="hideDistance"/> beyond it. 0: full size at any distance.</summary>
    public float fullSizeDistance;

    /// <summary>The panel's size at <see cref="hideDistance"/>, as a fraction of its full size.</summary>
    public float farScale = 0.6f;

    /// <summary>Camera distance beyond which the panel is hidden; it fades out over <see cref="fadeLength"/> before it. 0: never hidden by distance.</summary>
    public float hideDistance;

    /// <summary>Metres before <see cref="hideDistance"/> over which the panel fades out.</summary>
    public float fadeLength = 5f;

    /// <summary>Height of the band at the top of the screen kept clear for the HUD, as a fraction of the screen height: the panel fades out over its own height as it nears the band and is hidden inside it. 0: no band.</summary>
    public float hudBand;

    private RunnerActor? _listeningTo;
    private Canvas? _canvas;
    private Vector2 _panelSize;
    private readonly List<(UIRect Rect, Vector2 Size, Vector2 Position)> _rects = new();
    private readonly List<(UIText Text, float FontSize, float Outline, Color OutlineColor)> _texts = new();
    private readonly List<(UIGraphic Graphic, Color Color)> _graphics = new();
    private float _appliedScale = 1f, _appliedAlpha = 1f;

    /// <summary>The size factor applied last (1 at full size).</summary>
    public float ShownScale => _appliedScale;

    /// <summary>The opacity applied last; 0 when the panel is hidden.</summary>
    public float ShownAlpha => _appliedAlpha;

    protected override void OnStart()
    {
        camTr = World.MainCamera?.Transform;
        runnerActor = SceneObject.GetComponentInParent<RunnerActor>();
        if (runnerActor is not null)
        {
            runnerActor.OnChangeRichness -= RunnerActor_OnChangeRichness;
            runnerActor.OnChangeRichness += RunnerActor_OnChangeRichness;
            _listeningTo = runnerActor;
        }
        _transform = Transform;
        changer = runnerActor?.GetComponent<DressChanger>();
        Refresh();
        CaptureLook();
    }

    // The full-size, opaque look, to scale and fade from.
    private void CaptureLook()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        if (!_canvas.Exists()) return;
        _panelSize = _canvas.PanelSize;
        _rects.Clear();
        _texts.Clear();
        _graphics.Clear();
        foreach (UIRect r in SceneObject.GetComponentsInChildren<UIRect>()) _rects.Add((r, r.Size, r.Position));
        foreach (UIText t in SceneObject.GetComponentsInChildren<UIText>()) _texts.Add((t, t.FontSize, t.OutlineWidth, t.OutlineColor));
        foreach (UIGraphic g in SceneObject.GetComponentsInChildren<UIGraphic>()) _graphics.Add((g, g.Color));
        _appliedScale = 1f;
        _appliedAlpha = 1f;
    }

    /// <summary>Listener on the runner's richness event; the value is read from the runner itself.</summary>
    public void RunnerActor_OnChangeRichness(float value) => Refresh();

    private void Refresh()
    {
        if (!runnerActor.Exists()) return;
        if (richnessSlider.Exists()) richnessSlider.FillAmount = Maths.Clamp01(runnerActor.richness / runnerActor.maxRichness);
        if (richTxt.Exists() && changer.Exists()) richTxt.SetText(NameOf(changer.GetLevelState()));
    }

    /// <summary>The enumerator name of <paramref name="state"/> without building a string.</summary>
    public static string NameOf(RichnessState state)
    {
        int i = (int)state + 1;
        return (uint)i < (uint)StateNames.Length ? StateNames[i] : state.ToString();
    }

    protected override void OnFrame()
    {
        if (!camTr.Exists() || _transform is null) return;
        Vector3 toCamera = camTr.Position - _transform.Position;
        if (toCamera == Vector3.Zero) return;
        Quaternion target = Maths.LookRotation(toCamera, Maths.Up);
        _transform.Rotation = Maths.Slerp(_transform.Rotation, target, followSpeed * World.Time.DeltaTime);
    }

    protected override void OnAfterFrame()
    {
        if (!_canvas.Exists() || (fullSizeDistance <= 0f && hideDistance <= 0f && hudBand <= 0f)) return;
        Camera? camera = World.MainCamera;
        if (!camera.Exists()) return;
        Vector3 anchor = (_canvas.FollowTarget.Exists() ? _canvas.FollowTarget.Position : Transform.Position) + _canvas.WorldOffset;
        float distance = Vector3.Distance(camera.Transform.Position, anchor);

        float scale = 1f;
        if (fullSizeDistance > 0f && distance > fullSizeDistance)
        {
            float far = hideDistance > fullSizeDistance ? hideDistance : 2f * fullSizeDistance;
            scale = Maths.Lerp(1f, Maths.Clamp01(farScale), Maths.Clamp01((distance - fullSizeDistance) / (far - fullSizeDistance)));
        }

        float alpha = 1f;
        if (hideDistance > 0f)
            alpha = fadeLength > 0f ? Maths.Clamp01((hideDistance - distance) / fadeLength) : distance > hideDistance ? 0f : 1f;
        if (hudBand > 0f && alpha > 0f)
        {
            // Screen pixels from the bottom; the panel is centred on its anchor's projection.
            int width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
            Vector3 screen = camera.WorldToScreenPoint(anchor);
            float panelHeight = _panelSize.Y * scale * _canvas.ScaleFor(width, height);
            float top = screen.Y + panelHeight * 0.5f, bandEdge = height * (1f - Maths.Clamp01(hudBand));
            if (panelHeight > 0f) alpha *= Maths.Clamp01((bandEdge - top) / panelHeight);
            else if (top > bandEdge) alpha = 0f;
        }
        Apply(scale, alpha);
    }

    private void Apply(float scale, float alpha)
    {
        Canvas canvas = _canvas!;
        bool shown = alpha > 0f;
        if (canvas.Enabled != shown) canvas.Enabled = shown;
        if (!shown)
        {
            _appliedAlpha = 0f;
            return;
        }
        // Small changes are not worth relaying the panel's texts for.
        if (MathF.Abs(scale - _appliedScale) > 0.005f || (scale == 1f && _appliedScale != 1f))
        {
            _appliedScale = scale;
            canvas.PanelSize = _panelSize * scale;
            for (int i = 0; i < _rects.Count; i++)
            {
                var (rect, size, position) = _rects[i];
                if (!rect.Exists()) continue;
                rect.Size = size * scale;
                rect.Position = position * scale;
            }
            for (int i = 0; i < _texts.Count; i++)
            {
                var (text, fontSize, outline, _) = _texts[i];
                if (!text.Exists()) continue;
                text.FontSize = fontSize * scale;
                text.OutlineWidth = outline * scale;
            }
        }
        if (MathF.Abs(alpha - _appliedAlpha) > 0.01f || (alpha == 1f && _appliedAlpha != 1f))
        {
            _appliedAlpha = alpha;
            for (int i = 0; i < _graphics.Count; i++)
            {
                var (graphic, color) = _graphics[i];
                if (graphic.Exists()) graphic.Color = color with { A = color.A * alpha };
            }
            for (int i = 0; i < _texts.Count; i++)
            {
                var (text, _, _, outlineColor) = _texts[i];
                if (text.Exists()) text.OutlineColor = outlineColor with { A = outlineColor.A * alpha };
            }
        }
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null) _listeningTo.OnChangeRichness -= RunnerActor_OnChangeRichness;
        _listeningTo = null;
    }
}
