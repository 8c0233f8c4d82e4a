using Engine.Navigation;

namespace Engine;

public sealed partial class World
{
    private NavMeshWorld? _navigation;

    /// <summary>Walkable area and navigation agents; created when the first surface or agent appears.</summary>
    public NavMeshWorld Navigation => _navigation ??= AddModule(new NavMeshWorld());
}
