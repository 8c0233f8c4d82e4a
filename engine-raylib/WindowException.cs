namespace Engine.Raylib;

/// <summary>The window, its graphics context or one of its shaders could not be created.</summary>
public sealed class WindowException : Exception
{
    /// <summary>A window failure described by <paramref name="message"/>, caused by <paramref name="inner"/> if given.</summary>
    public WindowException(string message, Exception? inner = null) : base(message, inner) { }
}
