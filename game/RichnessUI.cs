using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// A small world panel above a runner: its appearance state by name and its richness as a bar,
/// turning toward the camera.
/// </summary>
public class RichnessUI : Behaviour
{
    // Indexed by state + 1, so the per-frame refresh builds no strings.
    private static readonly string[] StateNames = ["Invalid", "UGLY", "DECENT", "BEAUTIFUL", "PARTYMODE"];

    public Transform? camTr;
    public Transform? _transform;
    public RunnerActor? runnerActor;
    public float followSpeed = 50f;
    public UIText? richTxt;
    public UIImage? richnessSlider;
    public DressChanger? changer;

    private RunnerActor? _listeningTo;

    protected override void OnStart()
    {
        camTr = World.MainCamera?.Transform;
        runnerActor = SceneObject.GetComponentInParent<RunnerActor>();
        if (runnerActor is not null)
        {
            runnerActor.OnChangeRichness -= RunnerActor_OnChangeRichness;
            runnerActor.OnChangeRichness += RunnerActor_OnChangeRichness;
            _listeningTo = runnerActor;
        }
        _transform = Transform;
        changer = runnerActor?.GetComponent<DressChanger>();
        Refresh();
    }

    /// <summary>Listener on the runner's richness event; the value is read from the runner itself.</summary>
    public void RunnerActor_OnChangeRichness(float value) => Refresh();

    private void Refresh()
    {
        if (!runnerActor.Exists()) return;
        if (richnessSlider.Exists()) richnessSlider.FillAmount = Maths.Clamp01(runnerActor.richness / runnerActor.maxRichness);
        if (richTxt.Exists() && changer.Exists()) richTxt.SetText(NameOf(changer.GetLevelState()));
    }

    /// <summary>The enumerator name of <paramref name="state"/> without building a string.</summary>
    public static string NameOf(RichnessState state)
    {
        int i = (int)state + 1;
        return (uint)i < (uint)StateNames.Length ? StateNames[i] : state.ToString();
    }

    protected override void OnFrame()
    {
        if (!camTr.Exists() || _transform is null) return;
        System.Numerics.Vector3 toCamera = camTr.Position - _transform.Position;
        if (toCamera == System.Numerics.Vector3.Zero) return;
        System.Numerics.Quaternion target = Maths.LookRotation(toCamera, Maths.Up);
        _transform.Rotation = Maths.Slerp(_transform.Rotation, target, followSpeed * World.Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null) _listeningTo.OnChangeRichness -= RunnerActor_OnChangeRichness;
        _listeningTo = null;
    }
}
