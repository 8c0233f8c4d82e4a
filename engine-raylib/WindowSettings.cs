namespace Engine.Raylib;

/// <summary>How <see cref="GameWindow.Open"/> opens the window.</summary>
public sealed record WindowSettings
{
    /// <summary>Client width in pixels (portrait by default, like a phone).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Client height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The text in the window's title bar.</summary>
    /// <summary>The window's title bar text; the host passes the game's own.</summary>
    public string Title { get; init; } = "Vorla";

    /// <summary>Whether the player can resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Whether to open the audio device (the game goes on silently when there is none).</summary>
    public bool OpenAudio { get; init; } = true;

    /// <summary>The content folder the audio output reads named sounds from (<c>sounds/NAME.wav</c>); null for none.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The TrueType font for text: null finds one on the machine, an empty text uses the built-in font.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Scene pixels per window pixel along each side, 1 or 2: at 2 the cameras draw into a target twice
    /// the size, each window pixel the mean of four, before the UI goes on top; the 3D edges come out smooth.
    /// Falls back to 1 where the larger target would be too big (<see cref="GameWindow.MaxSupersampledPixels"/>).
    /// </summary>
    public int Supersampling { get; init; } = 2;

    /// <summary>
    /// Whether round primitives that are small on screen are drawn with fewer segments, an outline
    /// within half a pixel of the full shape (<see cref="Engine.Rendering.PrimitiveDetail"/>). Off draws every copy at full detail.
    /// </summary>
    public bool DetailLevels { get; init; } = true;

    /// <summary>
    /// Whether the window's focus and minimise reach the world as application focus and pause. A replay
    /// plays the recorded ones instead, so the live window's must not change the run.
    /// </summary>
    public bool ReportApplicationState { get; init; } = true;

    /// <summary>
    /// Whether the display's pointer, mouse buttons, keys, touches and gamepads reach the world. Off,
    /// the window still passes its size and a close request; a run whose input comes only from a
    /// replay, a script or a bot is then the same whatever the desktop's pointer does meanwhile.
    /// </summary>
    public bool ReadInput { get; init; } = true;
}
