namespace VorlaSDK;

/// <summary>A designer-set range of floats.</summary>
[Serializable]
public class RangeValue
{
    public float min;
    public float max;
}
