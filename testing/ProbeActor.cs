using System.Collections;
using VorlaSDK;

namespace Vorla.Testing;

/// <summary>
/// An actor that records its lifecycle hooks as "Name:hook" into <see cref="Journal"/>: init,
/// initAsync, spawn, cleanup, pause, resume. It implements no capability interface, so the runners
/// never call it; <see cref="TickActor"/> and the physics probes add those.
/// </summary>
public class ProbeActor : Actor
{
    /// <summary>Where the entries go; nothing is written while it is null. A field, so that a clone shares it.</summary>
    public Journal? Journal;

    /// <summary>The name entries start with: the scene object's name.</summary>
    protected string Who => SceneObject.Name;

    /// <summary>Writes "Who:<paramref name="what"/>".</summary>
    protected void Note(string what) => Journal?.Add(Who + ":" + what);

    /// <inheritdoc />
    public override void OnInitActor()
    {
        Note("init");
        base.OnInitActor();
    }

    /// <inheritdoc />
    public override IEnumerator OnInitActorAsync()
    {
        Note("initAsync");
        return base.OnInitActorAsync();
    }

    /// <inheritdoc />
    public override void OnSpawnActor()
    {
        Note("spawn");
        base.OnSpawnActor();
    }

    /// <inheritdoc />
    public override void OnCleanupActor()
    {
        Note("cleanup");
        base.OnCleanupActor();
    }

    /// <inheritdoc />
    public override void OnPauseActor()
    {
        Note("pause");
        base.OnPauseActor();
    }

    /// <inheritdoc />
    public override void OnResumeActor()
    {
        Note("resume");
        base.OnResumeActor();
    }
}
