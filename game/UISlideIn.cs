using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;

/// <summary>
/// Slides its UI rectangle in from an offset to its designed place each time it is shown (the
/// result panels), easing out, on unscaled time.
/// </summary>
public class UISlideIn : Behaviour
{
    /// <summary>Where the slide starts, relative to the designed place, in reference pixels.</summary>
    public Vector2 offset = new(0f, -400f);

    /// <summary>Seconds the slide takes.</summary>
    public float duration = 0.35f;

    [RuntimeOnly] public Vector2 restPosition;

    private UIRect? _rect;
    private float _startTime;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        if (_rect is not null) restPosition = _rect.Position;
    }

    protected override void OnEnable()
    {
        _startTime = World.Time.UnscaledTime;
        Place(0f);
    }

    protected override void OnFrame()
    {
        if (!(duration > 0f))
        {
            Place(1f);
            return;
        }
        Place(Math.Clamp((World.Time.UnscaledTime - _startTime) / duration, 0f, 1f));
    }

    private void Place(float t)
    {
        if (!_rect.Exists()) return;
        float left = 1f - t;
        // Cubic ease-out: fast at first, settling gently.
        _rect.Position = restPosition + offset * (left * left * left);
    }
}
