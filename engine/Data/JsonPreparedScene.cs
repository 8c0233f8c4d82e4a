using Engine.Scenes;

namespace Engine.Data;

/// <summary>A scene file read and checked completely; creating it cannot fail on data.</summary>
internal sealed class JsonPreparedScene : PreparedScene
{
    private readonly ContentLoader _loader;

    public JsonPreparedScene(ContentLoader loader, FilePlan plan)
    {
        _loader = loader;
        Plan = plan;
    }

    public FilePlan Plan { get; }

    public override void Instantiate(World world, Scene scene) => PlanInstantiator.Run(_loader, world, Plan, scene, null, dry: false);
}
