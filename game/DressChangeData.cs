using Engine;

/// <summary>A runner's outfit pieces and its richness bands, listed from the highest level to the lowest.</summary>
public class DressChangeData
{
    public List<SceneObject?>? allDressParts = new();
    public List<DressData?>? constraints = new();

    /// <summary>Number of bands; -1 without a band list.</summary>
    public int GetConstraintCount() => constraints?.Count ?? -1;

    /// <summary>List index of the first band holding <paramref name="richness"/>; -1 when none does.</summary>
    public int GetLevel(float richness)
    {
        if (constraints is null) return -1;
        for (int i = 0; i < constraints.Count; i++)
        {
            DressData? band = constraints[i];
            if (band is not null && band.IsThisRichnessValid(richness)) return i;
        }
        return -1;
    }

    /// <summary>Hides every piece, then shows the pieces of every band that holds <paramref name="richness"/>.</summary>
    public void UpdateDress(float richness)
    {
        if (allDressParts is not null)
        {
            for (int i = 0; i < allDressParts.Count; i++)
            {
                SceneObject? piece = allDressParts[i];
                if (piece.Exists()) piece.SetActive(false);
            }
        }
        if (constraints is null) return;
        for (int i = 0; i < constraints.Count; i++) constraints[i]?.ActivateIfValid(richness);
    }
}
