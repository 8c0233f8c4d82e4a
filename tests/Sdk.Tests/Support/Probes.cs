using System.Collections;
using Engine.Data;
using VorlaSDK;

namespace Sdk.Tests.Support;

/// <summary>An actor that records its lifecycle hooks.</summary>
public class ProbeActor : Actor
{
    public Journal? journal;

    protected string Who => SceneObject.Name;

    protected void Note(string what) => journal?.Add(Who + ":" + what);

    public override void OnInitActor()
    {
        Note("init");
        base.OnInitActor();
    }

    public override IEnumerator OnInitActorAsync()
    {
        Note("initAsync");
        return base.OnInitActorAsync();
    }

    public override void OnSpawnActor()
    {
        Note("spawn");
        base.OnSpawnActor();
    }

    public override void OnCleanupActor()
    {
        Note("cleanup");
        base.OnCleanupActor();
    }

    public override void OnPauseActor()
    {
        Note("pause");
        base.OnPauseActor();
    }

    public override void OnResumeActor()
    {
        Note("resume");
        base.OnResumeActor();
    }
}

public class PlainActor : ProbeActor
{
}

/// <summary>An actor that ticks, late-ticks and hears application events.</summary>
public class TickActor : ProbeActor, ITickable, ILateTickable, IAppEvents
{
    public void OnTick() => Note("tick");

    public void OnLateTick() => Note("late");

    public void OnAppFocus(bool hasFocus) => Note("focus:" + hasFocus);

    public void OnAppPause(bool isPaused) => Note("appPause:" + isPaused);

    public void OnAppQuit() => Note("quit");
}

public sealed class DerivedTickActor : TickActor
{
}

/// <summary>A ticking actor that also physics-ticks; it needs a rigid body and a collider to be valid.</summary>
public class PhysicsTickActor : TickActor, IPhysxTickable
{
    public void OnPhysicsTick() => Note("physics");
}

/// <summary>A component that records its lifecycle hooks.</summary>
public class ProbeComponent : GameplayComponent
{
    public Journal? journal;

    /// <summary>Frames its asynchronous init lasts.</summary>
    public int asyncFrames = 1;

    protected string Who => SceneObject.Name + "/" + GetType().Name;

    protected void Note(string what) => journal?.Add(Who + ":" + what);

    public override void OnInitComponent() => Note("init");

    public override void OnCleanupComponent() => Note("cleanup");

    public override IEnumerator OnInitComponentAsync()
    {
        Note("initAsync");
        for (int i = 0; i < asyncFrames; i++) yield return null;
        Note("initAsyncEnd");
    }

    public override void OnSpawnComponent()
    {
        Note("spawn");
        base.OnSpawnComponent();
    }

    public override void OnPauseComponent()
    {
        Note("pause");
        base.OnPauseComponent();
    }

    public override void OnResumeComponent()
    {
        Note("resume");
        base.OnResumeComponent();
    }
}

public class OtherProbeComponent : ProbeComponent
{
}

/// <summary>A component that ticks, late-ticks and hears application events.</summary>
public class TickComponent : ProbeComponent, ITickable, ILateTickable, IAppEvents
{
    public void OnTick() => Note("tick");

    public void OnLateTick() => Note("late");

    public void OnAppFocus(bool hasFocus) => Note("focus:" + hasFocus);

    public void OnAppPause(bool isPaused) => Note("appPause:" + isPaused);

    public void OnAppQuit() => Note("quit");
}

public sealed class DerivedTickComponent : TickComponent
{
}

public class PhysicsTickComponent : TickComponent, IPhysxTickable
{
    public void OnPhysicsTick() => Note("physics");
}

/// <summary>A system that records the manager's calls with the frame they came in.</summary>
public abstract class ProbeSystem : FSystem
{
    public Journal? journal;

    /// <summary>Frames its asynchronous init lasts.</summary>
    public int asyncFrames = 1;

    public int initSysCount;

    private string Who => SceneObject.Name;

    private void Note(string what) => journal?.Add($"{Who}:{what}@{World.Time.FrameCount}");

    public override void OnSetPrivateSingleton() => Note("singleton");

    public override void OnInitSys()
    {
        initSysCount++;
        Note("initSys");
    }

    public override IEnumerator OnInitSysAsync()
    {
        Note("initAsync");
        for (int i = 0; i < asyncFrames; i++) yield return null;
        Note("initAsyncEnd");
    }

    public override void OnUpdateSystemData() => Note("update");

    public override void OnDestroySys() => Note("destroySys");

    public override void OnPauseSys() => Note("pauseSys");

    public override void OnResumeSys() => Note("resumeSys");

    public void WatchInit() => OnInit += () => Note("onInit");
}

// Siblings, not subclasses of one another: a pass refuses two systems of one type, derived ones included.
public class SystemA : ProbeSystem
{
}

public class SystemB : ProbeSystem
{
}

public sealed class DerivedSystemB : SystemB
{
}
