using System.Collections;
using VorlaSDK;

namespace Vorla.Testing;

/// <summary>
/// A system that records the system manager's calls with the frame they came in
/// ("Name:initSys@0"): singleton, initSys, initAsync, initAsyncEnd, update, destroySys, pauseSys,
/// resumeSys, and onInit once <see cref="WatchInit"/> is called. Derive one class per system of a
/// test: a processing pass refuses two systems of one type, derived ones included.
/// </summary>
public abstract class ProbeSystem : FSystem
{
    /// <summary>Where the entries go; nothing is written while it is null.</summary>
    public Journal? Journal;

    /// <summary>Frames its asynchronous init lasts.</summary>
    public int AsyncFrames = 1;

    /// <summary>How many times <see cref="OnInitSys"/> ran.</summary>
    public int InitSysCount;

    private string Who => SceneObject.Name;

    private void Note(string what) => Journal?.Add($"{Who}:{what}@{World.Time.FrameCount}");

    /// <inheritdoc />
    public override void OnSetPrivateSingleton() => Note("singleton");

    /// <inheritdoc />
    public override void OnInitSys()
    {
        InitSysCount++;
        Note("initSys");
    }

    /// <inheritdoc />
    public override IEnumerator OnInitSysAsync()
    {
        Note("initAsync");
        for (int i = 0; i < AsyncFrames; i++) yield return null;
        Note("initAsyncEnd");
    }

    /// <inheritdoc />
    public override void OnUpdateSystemData() => Note("update");

    /// <inheritdoc />
    public override void OnDestroySys() => Note("destroySys");

    /// <inheritdoc />
    public override void OnPauseSys() => Note("pauseSys");

    /// <inheritdoc />
    public override void OnResumeSys() => Note("resumeSys");

    /// <summary>Records "onInit" when the system's init event fires.</summary>
    public void WatchInit() => OnInit += () => Note("onInit");
}
