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

    /// <summary>
    /// Shows the pieces of every band that holds <paramref name="richness"/> and hides the other
    /// pieces of <see cref="allDressParts"/>. It runs every frame, so each piece is switched only
    /// when it must change: the pieces that stay shown are not switched off and on again.
    /// </summary>
    public void UpdateDress(float richness)
    {
        if (allDressParts is not null)
        {
            for (int i = 0; i < allDressParts.Count; i++)
            {
                SceneObject? piece = allDressParts[i];
                if (piece.Exists()) piece.SetActive(IsShown(piece, richness));
            }
        }
        if (constraints is null) return;
        for (int i = 0; i < constraints.Count; i++) constraints[i]?.ActivateIfValid(richness);
    }

    private bool IsShown(SceneObject piece, float richness)
    {
        if (constraints is null) return false;
        for (int i = 0; i < constraints.Count; i++)
        {
            DressData? band = constraints[i];
            if (band?.activeList is null || !band.IsThisRichnessValid(richness)) continue;
            List<SceneObject?> list = band.activeList;
            for (int j = 0; j < list.Count; j++)
            {
                if (ReferenceEquals(list[j], piece)) return true;
            }
        }
        return false;
    }
}
