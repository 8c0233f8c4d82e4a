using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>The engine's existence test, side by side with the raw null test.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for objects whose destruction has taken effect.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
