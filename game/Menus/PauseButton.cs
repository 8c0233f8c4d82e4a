using Engine;
using Engine.UI;

/// <summary>The HUD's pause button: a click on the button beside it pauses the run (<see cref="PausePanel.Pause"/>).</summary>
public class PauseButton : Behaviour
{
    private UIButton? _button;
    private readonly Action _onClick;

    public PauseButton() => _onClick = OnClick;

    protected override void OnCreate()
    {
        _button = GetComponent<UIButton>();
        if (_button is null)
        {
            World.Log.Warning($"The pause button '{SceneObject.Name}' has no UIButton beside it; it cannot be clicked.");
            return;
        }
        _button.AddClickListener(_onClick);
    }

    protected override void OnDestroy() => _button?.RemoveClickListener(_onClick);

    private void OnClick() => PausePanel.Pause(World);
}
