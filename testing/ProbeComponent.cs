using System.Collections;
using VorlaSDK;

namespace Vorla.Testing;

/// <summary>
/// A gameplay component that records its hooks as "Object/Type:hook" into <see cref="Journal"/>:
/// init, initAsync, initAsyncEnd, spawn, cleanup, pause, resume. Its asynchronous init lasts
/// <see cref="AsyncFrames"/> frames.
/// </summary>
public class ProbeComponent : GameplayComponent
{
    /// <summary>Where the entries go; nothing is written while it is null. A field, so that a clone shares it.</summary>
    public Journal? Journal;

    /// <summary>Frames its asynchronous init lasts.</summary>
    public int AsyncFrames = 1;

    /// <summary>The name entries start with: the scene object's name and the component's class.</summary>
    protected string Who => SceneObject.Name + "/" + GetType().Name;

    /// <summary>Writes "Who:<paramref name="what"/>".</summary>
    protected void Note(string what) => Journal?.Add(Who + ":" + what);

    /// <inheritdoc />
    public override void OnInitComponent() => Note("init");

    /// <inheritdoc />
    public override void OnCleanupComponent() => Note("cleanup");

    /// <inheritdoc />
    public override IEnumerator OnInitComponentAsync()
    {
        Note("initAsync");
        for (int i = 0; i < AsyncFrames; i++) yield return null;
        Note("initAsyncEnd");
    }

    /// <inheritdoc />
    public override void OnSpawnComponent()
    {
        Note("spawn");
        base.OnSpawnComponent();
    }

    /// <inheritdoc />
    public override void OnPauseComponent()
    {
        Note("pause");
        base.OnPauseComponent();
    }

    /// <inheritdoc />
    public override void OnResumeComponent()
    {
        Note("resume");
        base.OnResumeComponent();
    }
}
