namespace VorlaSDK;

/// <summary>A designer-set range of floats.</summary>
[Serializable]
public class RangeValue
{
    /// <summary>The lower end.</summary>
    public float min;
    /// <summary>The upper end.</summary>
    public float max;
}
