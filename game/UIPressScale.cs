using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;

/// <summary>Shrinks its button a little while it is held down, so a press is felt.</summary>
public class UIPressScale : Behaviour
{
    /// <summary>Size factor while pressed.</summary>
    public float pressedScale = 0.92f;

    [RuntimeOnly] public Vector2 restSize;

    private UIRect? _rect;
    private UIButton? _button;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        _button = GetComponent<UIButton>();
        if (_rect is not null) restSize = _rect.Size;
    }

    protected override void OnFrame()
    {
        if (!_rect.Exists() || !_button.Exists()) return;
        _rect.Size = _button.IsPressed ? restSize * pressedScale : restSize;
    }

    protected override void OnDisable()
    {
        if (_rect.Exists()) _rect.Size = restSize;
    }
}
