namespace Engine.Raylib;

/// <summary>How far a character moves the pen, in pixels at the size being laid out.</summary>
internal interface IGlyphMetrics
{
    float Advance(char c);
}
