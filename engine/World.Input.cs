using Engine.Input;

namespace Engine;

public sealed partial class World
{
    private InputModule? _input;

    /// <summary>Pointer, touch, key, gamepad and screen-size input of this frame, and the feed the backend writes into.</summary>
    public InputModule Input => _input ??= AddModule(new InputModule());
}
