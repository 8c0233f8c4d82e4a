using Engine.UI;

namespace Engine;

public sealed partial class World
{
    private UIModule? _ui;

    /// <summary>Canvases, button clicks and the UI draw list.</summary>
    public UIModule UI
    {
        get
        {
            if (_ui is null)
            {
                // Clicks read latched input, so input must exist and run first.
                _ = Input;
                _ui = AddModule(new UIModule());
            }
            return _ui;
        }
    }
}
