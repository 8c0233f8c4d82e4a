namespace Engine.Raylib;

/// <summary>One laid-out line of a text: a range of its characters and their width in pixels.</summary>
internal struct TextLine
{
    public int Start;
    public int Length;
    public float Width;
}
