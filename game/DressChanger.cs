using Engine;
using VorlaSDK;

/// <summary>
/// Shows the outfit pieces of the band that holds its runner's shown richness, and turns richness
/// into a dress level (0 = lowest band) and an appearance state.
/// </summary>
public class DressChanger : Behaviour
{
    public const string InvalidInspectorDataError = "Invalid inspector data error";
    public const string InvalidDressDataError = "Invalid dress data error";

    public DressChangeData? dressChangeData;

    [CanNotEdit]
    public RunnerActor? actor;

    // The actor whose event holds our listener, so a later change of the field cannot leak it.
    private RunnerActor? _listeningTo;

    protected override void OnEnable()
    {
        if (!actor.Exists()) actor = GetComponent<RunnerActor>();
        if (!actor.Exists()) throw new InvalidOperationException(InvalidInspectorDataError);
        if (dressChangeData?.constraints is null) throw new InvalidOperationException(InvalidDressDataError);
        actor.OnChangeRichness -= Actor_OnChangeRichness;
        actor.OnChangeRichness += Actor_OnChangeRichness;
        _listeningTo = actor;
        dressChangeData.UpdateDress(actor.Richness);
    }

    protected override void OnDisable()
    {
        if (!actor.Exists()) actor = GetComponent<RunnerActor>();
        if (_listeningTo is not null) _listeningTo.OnChangeRichness -= Actor_OnChangeRichness;
        if (actor is not null) actor.OnChangeRichness -= Actor_OnChangeRichness;
        _listeningTo = null;
    }

    private void Actor_OnChangeRichness(float richness) => dressChangeData?.UpdateDress(richness);

    /// <summary>Level of the actor's shown richness; -1 without dress data or actor.</summary>
    public int GetLevel()
    {
        if (dressChangeData is null || !actor.Exists()) return -1;
        return GetLevel(actor.Richness);
    }

    /// <summary>Level of <paramref name="richness"/>: (bands - 1) - band index; -1 when no band holds it.</summary>
    public int GetLevel(float richness)
    {
        if (dressChangeData is null) return -1;
        int index = dressChangeData.GetLevel(richness);
        if (index < 0) return -1;
        return dressChangeData.GetConstraintCount() - 1 - index;
    }

    public RichnessState GetLevelState() => (RichnessState)GetLevel();

    public RichnessState GetLevelState(float richness) => (RichnessState)GetLevel(richness);
}
