using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;

/// <summary>
/// Swings its UI rectangle back and forth around the place it was designed at (the tap-to-play
/// hand), on unscaled time so a paused or slowed game still shows the hint moving.
/// </summary>
public class UISwing : Behaviour
{
    /// <summary>Largest offset from the rest place, in reference pixels.</summary>
    public Vector2 amplitude = new(120f, 0f);

    /// <summary>Seconds of one full swing there and back.</summary>
    public float period = 1.6f;

    [RuntimeOnly] public Vector2 restPosition;

    private UIRect? _rect;
    private float _startTime;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        if (_rect is not null) restPosition = _rect.Position;
    }

    protected override void OnEnable() => _startTime = World.Time.UnscaledTime;

    protected override void OnDisable()
    {
        if (_rect.Exists()) _rect.Position = restPosition;
    }

    protected override void OnFrame()
    {
        if (!_rect.Exists() || !(period > 0f)) return;
        float phase = (World.Time.UnscaledTime - _startTime) / period * MathF.Tau;
        _rect.Position = restPosition + amplitude * MathF.Sin(phase);
    }
}
