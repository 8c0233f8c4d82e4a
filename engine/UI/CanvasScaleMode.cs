namespace Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale for the actual screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of width ÷ reference width and height ÷ reference height: the whole reference area fits.</summary>
    Fit,

    /// <summary>Width ÷ reference width.</summary>
    MatchWidth,

    /// <summary>Height ÷ reference height.</summary>
    MatchHeight,
}
