using System.Diagnostics.CodeAnalysis;
using Engine.Rendering;
using Engine.Timing;
using Engine.Storage;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The game's window: draws a world and feeds it input. One frame is
/// <see cref="PollInput"/> → <c>world.Step()</c> → <see cref="Render"/>. Everything is drawn into
/// one off-screen frame target the size of the window (cameras, then the UI), which is then copied
/// to the window; screenshots read that target, never the swapped back buffer. The engine's target
/// frame rate and vertical sync take effect in <see cref="Render"/>; the window adds no pacing of
/// its own. raylib drives one window per process, so only one can be open at a time.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    private static GameWindow? _open;

    private readonly SceneRenderer _scene;
    private readonly FontLibrary _fonts;
    private readonly UIRenderer _ui;
    private readonly InputBridge _input;
    private readonly RaylibAudioOutput? _audio;
    private RenderTexture2D _frame;
    private int _supersampling;
    private bool _fullScreen;
    // The cameras' picture at _supersampling times the frame's size; unused (Id 0) at 1.
    private RenderTexture2D _scenePicture;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = -1;
    private bool _disposed;

    private GameWindow(WindowSettings settings)
    {
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        RL.SetWindowMinSize(90, 160);
        _frame = RL.LoadRenderTexture(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
        _supersampling = Math.Clamp(settings.Supersampling, 1, 2);
        ResizeScenePicture();
        _scene = new SceneRenderer { DetailLevels = settings.DetailLevels };
        string? fontPath = settings.FontPath ?? FontFinder.Find();
        _fonts = new FontLibrary(fontPath?.Length == 0 ? null : fontPath);
        _ui = new UIRenderer(_fonts);
        _input = new InputBridge(settings.ReportApplicationState, settings.ReadInput);
        if (settings.OpenAudio && AudioProbe.DeviceMayExist())
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) _audio = new RaylibAudioOutput(settings.ContentRoot);
        }
    }

    /// <summary>Client width in pixels.</summary>
    public int Width => _frame.Texture.Width;

    /// <summary>Client height in pixels.</summary>
    public int Height => _frame.Texture.Height;

    /// <summary>Whether an audio device is open (else the world keeps its silent output).</summary>
    public bool HasAudio => _audio is not null;

    /// <summary>The TrueType file text is drawn with, or null when the built-in font is used.</summary>
    public string? FontPath => _fonts.FontPath;

    /// <summary>Whether the window covers the screen, as full screen or as a borderless window.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "State of the open window, read like its other properties.")]
    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>The most scene pixels a supersampled picture may have (a 3840 × 2160 one); larger frames are drawn unsampled.</summary>
    public const long MaxSupersampledPixels = 3840L * 2160L;

    /// <summary>Scene pixels per frame pixel along each side right now (1 when the frame is too big to supersample).</summary>
    public int SupersamplingInUse => _scenePicture.Id != 0 ? _scenePicture.Texture.Width / Math.Max(1, _frame.Texture.Width) : 1;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Whether small round primitives are drawn with fewer segments (<see cref="WindowSettings.DetailLevels"/>); takes effect at the next frame.</summary>
    public bool DetailLevels
    {
        get => _scene.DetailLevels;
        set => _scene.DetailLevels = value;
    }

    /// <summary>Counts of the last frame, for tests and benchmarks.</summary>
    public FrameStatistics LastFrame => new(_scene.CamerasDrawn, _scene.MeshesDrawn, _scene.QuadsDrawn, _ui.GlyphsDrawn, _scene.TrianglesDrawn);

    /// <summary>Opens the window and its graphics context.</summary>
    /// <exception cref="WindowException">There is no display, the window or its OpenGL 3.3 context could not be made, or a shader did not build.</exception>
    /// <exception cref="InvalidOperationException">A window is already open in this process.</exception>
    public static GameWindow Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Width < 1 || settings.Height < 1)
            throw new ArgumentOutOfRangeException(nameof(settings), $"A window must be at least 1 × 1 pixels; got {settings.Width} × {settings.Height}.");
        if (_open is not null) throw new InvalidOperationException("A window is already open; this backend drives one window per process.");
        IntPtr probe = IntPtr.Zero;
        if (OperatingSystem.IsLinux())
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                throw new WindowException("Cannot open a window: there is no display (DISPLAY is not set). Run it on a desktop, under a virtual X server (xvfb-run), or with --headless.");
            probe = X11Probe.Connect(display, out string? problem);
            if (problem is not null)
                throw new WindowException($"Cannot open a {settings.Width} × {settings.Height} window: {problem}. Run it on a desktop, under a virtual X server (xvfb-run), or with --headless.");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(settings.Resizable ? ConfigFlags.ResizableWindow : 0);
        try
        {
            RL.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        finally
        {
            X11Probe.Close(probe);
        }
        // A window that did not open is never closed: raylib has nothing to close then.
        if (!RL.IsWindowReady())
            throw new WindowException($"Cannot open a {settings.Width} × {settings.Height} window: the display refused it or has no OpenGL 3.3 (see the messages above).");
        try
        {
            _open = new GameWindow(settings);
            return _open;
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// Makes <paramref name="world"/> the one this window serves: screen size, audio output, log, and
    /// the window's full screen and supersampling as the world's <see cref="World.Display"/>, which the
    /// window follows from then on.
    /// </summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Input.Feed.SetScreenSize(Width, Height);
        _fullScreen = IsFullscreen;
        world.Display.FullScreen = _fullScreen;
        world.Display.Supersampling = _supersampling;
        if (_audio is not null)
        {
            _audio.Log = world.Log;
            world.Audio = _audio;
        }
        if (_fonts.LoadError is not null) world.Log.Warning(_fonts.LoadError);
    }

    /// <summary>
    /// Reads this frame's input into the world's feed, reports focus, minimise and a close request
    /// (as <see cref="World.Quit"/>), and flips the world's <see cref="Rendering.DisplaySettings.FullScreen"/> on F11.
    /// </summary>
    public void PollInput(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        _input.Poll(world, width, height);
        if (_input.FullscreenToggleRequested) world.Display.FullScreen = !world.Display.FullScreen;
        ApplyFullScreen(world.Display.FullScreen);
    }

    /// <summary>Draws the world's cameras and UI into the frame target, copies it to the window and swaps; paces to the engine's frame rate.</summary>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ApplyFullScreen(world.Display.FullScreen);
        if (world.Display.Supersampling != _supersampling)
        {
            _supersampling = world.Display.Supersampling;
            ResizeScenePicture();
        }
        ResizeFrameTarget();
        ApplyTiming(world.Time);
        RL.BeginDrawing();
        int frameHeight = _frame.Texture.Height;
        bool supersampled = _scenePicture.Id != 0;
        if (world.GetModule<CameraModule>() is not null && _scene.Draw(world, supersampled ? _scenePicture : _frame, supersampled ? _supersampling : 1))
        {
            if (supersampled) Downsample();
        }
        else
        {
            // No camera drew into the frame: show black, not the last frame.
            world.Debug.Clear();
            RL.BeginTextureMode(_frame);
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndTextureMode();
        }
        UIModule? ui = world.GetModule<UIModule>();
        if (ui is not null && ui.DrawList.Count > 0)
        {
            RL.BeginTextureMode(_frame);
            _ui.Draw(ui.DrawList, frameHeight);
            RL.EndTextureMode();
        }
        Present();
        RL.EndDrawing();
        FramesDrawn++;
    }

    /// <summary>Writes the last drawn frame as a PNG file (the directory is created when missing).</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveScreenshot(string path) => SaveScreenshot(path, DiskFileSystem.Instance);

    /// <summary>
    /// Writes the last drawn frame as a PNG file through <paramref name="files"/>. A file this call
    /// created and could not finish (a full disk) is removed again, so no broken picture stays behind.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the message names it and the reason.</exception>
    public void SaveScreenshot(string path, IFileSystem files)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(files);
        Image image = RL.LoadImageFromTexture(_frame.Texture);
        int size = 0;
        byte* png = null;
        string? problem = null;
        try
        {
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            fixed (byte* type = ".png\0"u8) png = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) problem = "the picture could not be encoded as PNG";
            else WritePicture(files, Path.GetFullPath(path), new ReadOnlySpan<byte>(png, size));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = FileProblem.Describe(e, Path.GetFullPath(path));
        }
        finally
        {
            if (png is not null) RL.MemFree(png);
            RL.UnloadImage(image);
        }
        if (problem is not null) throw new IOException($"Could not write the screenshot to '{path}': {problem}; no screenshot saved.");
    }

    private static void WritePicture(IFileSystem files, string path, ReadOnlySpan<byte> bytes)
    {
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) files.CreateDirectory(directory);
        // Only a file this write creates is removed when it fails: what was there before (a
        // device, a link, someone's file) is never deleted.
        bool created = !files.FileExists(path) && !files.DirectoryExists(path);
        bool written = false;
        Stream file = files.OpenWrite(path, append: false);
        try
        {
            file.Write(bytes);
            written = true;
        }
        finally
        {
            file.Dispose();
            if (!written && created) TryDelete(files, path);
        }
    }

    private static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The error says the screenshot was not saved; a part of it is left.
        }
    }

    /// <summary>Frees everything the window made and closes it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Release();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        _ui.Dispose();
        _fonts.Release();
        _scene.Release();
        if (_scenePicture.Id != 0) RL.UnloadRenderTexture(_scenePicture);
        RL.UnloadRenderTexture(_frame);
        RL.CloseWindow();
        _open = null;
    }

    /// <summary>Copies the frame target to the window: a framebuffer blit, cheaper than drawing it as a textured quad.</summary>
    private void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(RlglExtra.ReadFramebuffer, _frame.Id);
        Rlgl.BindFramebuffer(RlglExtra.DrawFramebuffer, 0);
        // Both are stored bottom-up, so the copy needs no flip.
        RlglExtra.BlitFramebuffer(0, 0, _frame.Texture.Width, _frame.Texture.Height, 0, 0, RL.GetRenderWidth(), RL.GetRenderHeight(), RlglExtra.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglExtra.ReadFramebuffer, 0);
    }

    // What was last asked of the window, not what it reports: a window manager may take a frame to follow.
    private void ApplyFullScreen(bool wanted)
    {
        if (wanted == _fullScreen) return;
        _fullScreen = wanted;
        RL.ToggleBorderlessWindowed();
    }

    private void ResizeFrameTarget()
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        // A minimised window may report no size: keep the last target.
        if (width < 1 || height < 1 || (width == _frame.Texture.Width && height == _frame.Texture.Height)) return;
        RL.UnloadRenderTexture(_frame);
        _frame = RL.LoadRenderTexture(width, height);
        ResizeScenePicture();
    }

    private void ResizeScenePicture()
    {
        if (_scenePicture.Id != 0) RL.UnloadRenderTexture(_scenePicture);
        _scenePicture = default;
        int width = _frame.Texture.Width * _supersampling, height = _frame.Texture.Height * _supersampling;
        if (_supersampling == 1 || (long)width * height > MaxSupersampledPixels) return;
        _scenePicture = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_scenePicture.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Averages the scene picture down into the frame target: at twice the size each bilinear sample
    /// falls between four scene pixels, so it is their mean. Blending is off: the picture replaces the
    /// frame, alpha and all, as a direct draw would.
    /// </summary>
    private void Downsample()
    {
        RL.BeginTextureMode(_frame);
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, _scenePicture.Texture.Width, -_scenePicture.Texture.Height);
        var target = new Rectangle(0, 0, _frame.Texture.Width, _frame.Texture.Height);
        RL.DrawTexturePro(_scenePicture.Texture, source, target, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndTextureMode();
    }

    private void ApplyTiming(GameTime time)
    {
        int rate = time.TargetFrameRate > 0 ? time.TargetFrameRate : 0;
        if (rate != _appliedFrameRate)
        {
            RL.SetTargetFPS(rate);
            _appliedFrameRate = rate;
        }
        int vsync = time.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            if (vsync == 1) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }
}
