using Engine;
using Engine.Mathematics;

/// <summary>One richness band of a runner's outfit: the pieces shown while richness lies in (min, max].</summary>
public class DressData
{
    public float maxRichness;
    public float minRichness;
    public List<SceneObject?>? activeList = new();

    /// <summary>The lowest band, which also holds richness 0.</summary>
    public bool isLowest;

    public bool IsThisRichnessValid(float richness)
    {
        if (minRichness < richness && richness <= maxRichness) return true;
        return isLowest && Maths.Approximately(richness, 0f);
    }

    /// <summary>Shows this band's pieces when it holds <paramref name="richness"/>.</summary>
    public void ActivateIfValid(float richness)
    {
        if (!IsThisRichnessValid(richness) || activeList is null) return;
        for (int i = 0; i < activeList.Count; i++)
        {
            SceneObject? piece = activeList[i];
            if (piece.Exists()) piece.SetActive(true);
        }
    }
}
