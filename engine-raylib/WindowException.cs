namespace Engine.Raylib;

/// <summary>The window, its graphics context or one of its shaders could not be created.</summary>
public sealed class WindowException : Exception
{
    public WindowException(string message, Exception? inner = null) : base(message, inner) { }
}
