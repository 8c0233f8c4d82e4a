using Engine.Scenes;

namespace Engine.Data;

/// <summary>
/// A scene file read and checked completely; creating it cannot fail on data. One prepared to be
/// created at once may still hold its load open (<see cref="Pending"/>): its own checks then run on
/// its creation.
/// </summary>
internal sealed class JsonPreparedScene : PreparedScene
{
    private readonly ContentLoader _loader;

    public JsonPreparedScene(ContentLoader loader, FilePlan plan, PendingScene? pending = null)
    {
        _loader = loader;
        Plan = plan;
        Pending = pending;
    }

    public FilePlan Plan { get; }

    /// <summary>The open load whose scene checks wait for the creation; null once they ran.</summary>
    public PendingScene? Pending { get; private set; }

    internal override bool ChecksOnCreation => Pending is not null;

    internal override ICheckedCreation BeginCheckedCreation(World world, Scene scene)
    {
        PendingScene pending = Pending ?? throw new InvalidOperationException("This scene has no checks left for its creation.");
        Pending = null;
        return _loader.BeginCheckedCreation(world, Plan, scene, pending);
    }

    public override void Instantiate(World world, Scene scene)
    {
        // Created without the scene manager's two steps: the checks run first in a private world.
        if (Pending is { } pending)
        {
            Pending = null;
            _loader.CheckApart(Plan, pending);
        }
        PlanInstantiator.Run(_loader, world, Plan, scene, null, dry: false);
    }
}
