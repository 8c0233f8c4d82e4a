using Engine.Mathematics;

namespace VorlaSDK.Movement;

/// <summary>Copy helpers for the catalogue's descriptions.</summary>
internal static class CatalogueCopy
{
    // The engine's field-by-field duplicate keeps a curve object but not its keys, so every copy
    // takes its own duplicate of each curve: a copy is then independent and loses nothing.
    public static FloatCurve? Curve(FloatCurve? source) => source?.Clone();
}
